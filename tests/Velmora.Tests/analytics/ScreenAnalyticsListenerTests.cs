/*
 * Builds a small screen graph with an analytics listener on its root, shows several screens and
 * reads the reports back from the analytics file. The shared service container carries the
 * analytics to the listener, so the game state is reset before and after each test.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.Analytics;

namespace Velmora.Tests.Analytics;

[Collection(GameState.Name)]
public sealed class ScreenAnalyticsListenerTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public ScreenAnalyticsListenerTests() => GameState.Reset();

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    [Fact]
    public void Each_shown_screen_is_reported_unless_both_its_category_and_name_are_blacklisted()
    {
        string folder = host.Engine.Application.PersistentDataPath;
        // Nothing hands the analytics to the listener directly, so the container has to hold it
        // before the UI is spawned.
        ServiceContainer.Shared.analytics = new Services.Analytics.Analytics([new SdkAnalytics(new AnalyticsSdk(folder, host.Time))]);
        host.Spawn(new Template("UI", root =>
        {
            root.AddComponent<RectTransform>();
            ScreenAnalyticsListener listener = root.AddComponent<ScreenAnalyticsListener>();
            // Revive matches its entry in both category and name. The Settings screen below is in
            // the category Menu, so it matches its entry by name alone and is still reported.
            listener.viewBlacklist = [new() { category = "Gameplay", name = "Revive" }, new() { category = "Gameplay", name = "Settings" }];
            ScreenGraph graph = root.AddComponent<ScreenGraph>();
            graph.initialScreen = "Menu";
            foreach ((string name, string category) in new[] { ("Menu", "Menu"), ("Settings", "Menu"), ("Revive", "Gameplay") })
            {
                UIBuilder.Fill(name, root.Transform, screen => screen.AddComponent<UIScreen>().category = category);
            }
        }));
        ScreenGraph graph = host.Engine.FindObjectOfType<ScreenGraph>()!;

        graph.Show("Settings");
        graph.Show("Revive");
        graph.Show("");
        graph.Show("Menu");

        // The first Menu comes from the initial screen, not from a call to Show. Showing the empty
        // name adds no line.
        Assert.Equal(["screen_view: screen_name=Menu", "screen_view: screen_name=Settings", "screen_view: screen_name=Menu"], AnalyticsFile.Events(folder));
    }
}
