/*
 * Measures the steady cost of one host step with UI on screen: setup drives the host through menu,
 * settings and popup once, and each measured call then advances that same host by one step.
 */
using BenchmarkDotNet.Attributes;
using Velmora.Assets;
using Velmora.Engine.Hosting;
using Velmora.Services;

namespace Velmora.Benchmarks;

/// <summary>One headless frame with the settings screen and a two-button popup on screen, nothing changing.</summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        host.Spawn(GameScreens.Screens).GetComponent<Engine.UI.ScreenGraph>()!.Show(GameScreens.Menu);
        host.Step();
        host.Engine.UI.Click("SettingsButton");
        host.Step();
        new PopupService(host.Engine.UI.Popups).PopUp(DemoPopupButton.Question, "Yes", null, "No", null, vertical: false);
        // These frames run before measuring starts, so the figures hold a settled screen.
        host.Step(30);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();
}
