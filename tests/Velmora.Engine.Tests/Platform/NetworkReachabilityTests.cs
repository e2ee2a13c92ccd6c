/*
 * Sets the application's network origin to a file URL, a bare path, and loopback hosts given by
 * name, IPv4 and IPv6, and checks that InternetReachability then reports the local network for
 * each of them.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Tests.Platform;

public class NetworkReachabilityTests
{
    [Theory]
    [InlineData("file:///opt/velmora/content")]
    [InlineData("/opt/velmora/content")]
    [InlineData("http://127.0.0.1:8080")]
    [InlineData("http://localhost:8080")]
    [InlineData("https://[::1]/content")]
    public void A_folder_or_loopback_origin_counts_as_reachable_over_the_local_network(string origin)
    {
        using var host = HeadlessHost.Create();

        host.Engine.Application.NetworkOrigin = origin;

        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, host.Engine.Application.InternetReachability);
    }
}
