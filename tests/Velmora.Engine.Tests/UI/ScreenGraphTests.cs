/*
 * Checks which screen a ScreenGraph shows when a UI message arrives, and what screens, listeners
 * and bound objects learn of it. Graph builds a template with three screens and four routes,
 * starting at Menu; a test spawns it, sends messages through UIEvents and looks at names, active
 * flags or logs. RecordingScreen writes its show and hide notices to a list that a test hands over
 * after spawning.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class ScreenGraphTests
{
    /// <summary>
    /// Back is routed from Settings alone, so it changes nothing in Menu; GameOver names no
    /// inScreen and works from both; ResetUI leaves no screen shown.
    /// </summary>
    [Theory]
    [InlineData("Menu", "OpenSettings", "Settings")]
    [InlineData("Settings", "Back", "Menu")]
    [InlineData("Menu", "Back", "Menu")]
    [InlineData("Settings", "GameOver", "Revive")]
    [InlineData("Menu", "GameOver", "Revive")]
    [InlineData("Menu", "ResetUI", null)]
    public void The_graph_shows_the_screen_its_routes_give_for_a_message(string start, string message, string? expected)
    {
        using var host = HeadlessHost.Create();
        ScreenGraph graph = host.Spawn(Graph()).GetComponent<ScreenGraph>()!;
        graph.Show(start);

        host.Engine.UIEvents.Send(message);

        Assert.Equal(expected, graph.CurrentName);
        foreach (string name in new[] { "Menu", "Settings", "Revive" })
        {
            // When null is expected, this demands that all three screens be inactive.
            Assert.Equal(name == expected, graph.GetScreen(name)!.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void Screens_hear_that_they_will_show_and_hide()
    {
        using var host = HeadlessHost.Create();
        var log = new List<string>();
        GameObject root = host.Spawn(Graph());
        // Spawning has already shown Menu, with log still null, so that first show is not
        // recorded. Inactive screens are included because Settings is not active yet.
        foreach (RecordingScreen screen in root.GetComponentsInChildren<RecordingScreen>(includeInactive: true))
        {
            screen.log = log;
        }

        host.Engine.UIEvents.Send("OpenSettings");

        Assert.Equal(["Menu.ViewWillHide", "Settings.ViewWillShow"], log);
    }

    [Fact]
    public void Every_shown_screen_is_announced_once_active_with_its_category()
    {
        using var host = HeadlessHost.Create();
        var shown = new List<string>();
        // Subscribed before spawning, so the initial Menu is announced too.
        host.Engine.UI.ScreenShown += screen => shown.Add($"{screen.category}/{screen.ScreenName}/{screen.GameObject.ActiveInHierarchy}");
        host.Spawn(Graph());

        host.Engine.UIEvents.Send("OpenSettings");
        host.Engine.UIEvents.Send("OpenSettings");
        host.Engine.UIEvents.Send("ResetUI");
        host.Engine.UIEvents.Send("GameOver");

        // Four messages add two entries: the second OpenSettings has no route from Settings, and
        // ResetUI shows no screen.
        Assert.Equal(["Menu/Menu/True", "Menu/Settings/True", "Gameplay/Revive/True"], shown);
    }

    [Fact]
    public void Objects_bound_to_a_screen_are_active_only_while_it_shows_from_their_first_frame_on()
    {
        using var host = HeadlessHost.Create();
        ScreenGraph graph = host.Spawn(Graph()).GetComponent<ScreenGraph>()!;
        host.Engine.UIEvents.Send("OpenSettings");
        var button = new GameObject("Button", host.Engine);
        var bound = new GameObject("Bound", host.Engine);
        // Inactive while its fields are filled in; the first check follows activation directly,
        // with no step between.
        bound.SetActive(false);
        ScreenBoundObjects objects = bound.AddComponent<ScreenBoundObjects>();
        objects.screenName = "Menu";
        objects.targets = [button];
        var seen = new List<bool>();

        bound.SetActive(true);
        seen.Add(button.ActiveSelf);
        host.Engine.UIEvents.Send("Back");
        host.Step();
        seen.Add(button.ActiveSelf);
        host.Engine.UIEvents.Send("ResetUI");
        host.Step();
        seen.Add(button.ActiveSelf);
        graph.Show("Menu");
        // A disabled graph counts as showing no screen, so the target goes inactive although Menu
        // was shown just before.
        graph.Enabled = false;
        host.Step();
        seen.Add(button.ActiveSelf);

        Assert.Equal([false, true, false, false], seen);
    }

    private static Template Graph() => new("Screens", root =>
    {
        root.AddComponent<RectTransform>();
        ScreenGraph graph = root.AddComponent<ScreenGraph>();
        graph.initialScreen = "Menu";
        // Routes are matched by message and, where inScreen is given, by the screen now shown.
        graph.routes =
        [
            new ScreenRoute { message = "OpenSettings", inScreen = "Menu", showScreen = "Settings" },
            new ScreenRoute { message = "Back", inScreen = "Settings", showScreen = "Menu" },
            new ScreenRoute { message = "GameOver", showScreen = "Revive" },
            new ScreenRoute { message = "ResetUI", showScreen = "" },
        ];
        foreach (string name in new[] { "Menu", "Settings", "Revive" })
        {
            UIBuilder.Fill(name, root.Transform, screen => screen.AddComponent<RecordingScreen>().category = name == "Revive" ? "Gameplay" : "Menu");
        }
    });

    private sealed class RecordingScreen : UIScreen
    {
        /// <summary>
        /// Null until a test sets it; notices before that are skipped.
        /// </summary>
        public List<string>? log;

        protected internal override void ViewWillShow() => log?.Add($"{ScreenName}.ViewWillShow");

        protected internal override void ViewWillHide() => log?.Add($"{ScreenName}.ViewWillHide");
    }
}
