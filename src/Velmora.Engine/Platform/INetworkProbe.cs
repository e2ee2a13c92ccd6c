namespace Velmora.Engine.Platform;

/// <summary>Tells how an origin (an HTTP(S) address, or a folder) can be reached from this machine now.</summary>
public interface INetworkProbe
{
    NetworkReachability Probe(string origin);
}
