using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Desktop.Tests;

public sealed class FramePacingTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    // The high-frame-rate setting off, then on: a 60 fps cap, then the display's refresh (no cap where vertical sync is absent).
    [InlineData(0, 60, false, false, 60)]
    [InlineData(1, -1, false, true, 0)]
    // Every second refresh is never waited for: on a desktop it would mean 30 fps.
    [InlineData(2, -1, false, true, 0)]
    [InlineData(0, -1, false, false, 60)]
    [InlineData(0, 144, false, false, 144)]
    [InlineData(1, -1, true, false, 0)]
    [InlineData(0, 60, true, false, 0)]
    public void Frame_rate_wishes_map_to_vertical_sync_and_a_cap(int vsyncCount, int targetFrameRate, bool uncapped, bool vsync, int cap)
    {
        Application application = host.Engine.Application;
        application.VSyncCount = vsyncCount;
        application.TargetFrameRate = targetFrameRate;

        Assert.Equal((vsync, cap), FramePacing.Choose(application, uncapped));
    }
}
