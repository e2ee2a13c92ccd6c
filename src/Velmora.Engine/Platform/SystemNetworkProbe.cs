using System.Net;
using System.Net.NetworkInformation;

namespace Velmora.Engine.Platform;

/// <summary>
/// The machine's view: a folder origin and a loopback address are always reachable (as a local network);
/// anything else is reachable when a network interface other than loopback is up.
/// </summary>
public sealed class SystemNetworkProbe : INetworkProbe
{
    public NetworkReachability Probe(string origin)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (IsLocal(origin))
        {
            return NetworkReachability.ReachableViaLocalAreaNetwork;
        }
        return NetworkInterface.GetIsNetworkAvailable() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable;
    }

    private static bool IsLocal(string origin)
    {
        if (!Uri.TryCreate(origin, UriKind.Absolute, out Uri? uri))
        {
            // A folder path.
            return origin.Length > 0;
        }
        if (uri.IsFile)
        {
            return true;
        }
        return uri.IsLoopback || (IPAddress.TryParse(uri.DnsSafeHost, out IPAddress? address) && IPAddress.IsLoopback(address));
    }
}
