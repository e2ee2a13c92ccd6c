/*
 * Exercises popup queueing, layout and dismissal against a headless engine, with no real window or
 * input device. Each test creates its own host and wraps that engine's popup list in a
 * PopupService. It then opens popups and steps frames so that activation, layout and closing take
 * effect, and reads the popup objects, rectangles or draw commands. Clicks go through the engine's
 * UI, so the callbacks run as they would for a player.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora.Tests.Core;

public class PopupServiceTests
{
    [Fact]
    public void A_second_popup_appears_only_after_the_first_is_dismissed()
    {
        using var host = HeadlessHost.Create();
        var popups = new PopupService(host.Engine.UI.Popups);
        var pressed = new List<string>();
        Popup first = popups.PopUp("First", "Ok", () => pressed.Add("first"));
        // Both popups are requested before a frame runs, so the second already exists as an object
        // and has to wait inactive behind the first.
        Popup second = popups.PopUp("Second", "Yes", () => pressed.Add("yes"), "No", () => pressed.Add("no"), vertical: true);
        host.Step();

        Assert.Same(first, host.Engine.UI.Popups.Current);
        Assert.False(second.GameObject.ActiveSelf);
        Assert.Equal("First", first.message!.text);
        Assert.Equal(PopupService.TwoButtonVerticalPopup, second.TemplateName);

        Assert.True(host.Engine.UI.Click("Button1"));
        host.Step(2);
        Assert.True(first.GameObject.IsDestroyed);
        Assert.Same(second, host.Engine.UI.Popups.Current);
        // Only now are the labels of the second popup compared, in button order, so Button2 below
        // is "No".
        Assert.Equal(["Yes", "No"], second.buttonLabels.Select(l => l.text));

        host.Engine.UI.Click("Button2");
        host.Step();
        Assert.Equal(["first", "no"], pressed);
        Assert.Null(host.Engine.UI.Popups.Current);
    }

    [Theory]
    [InlineData(true, 1280, 720)]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 640, 360)]
    public void Long_texts_wrap_or_are_clipped_inside_their_popup(bool vertical, int width, int height)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Application.SetScreenSize(width, height);
        // The address is 162 characters without a space (150 + 12), so breaking lines at spaces
        // alone cannot make it fit.
        string address = new string('x', 150) + "@example.org";
        Popup popup = new PopupService(host.Engine.UI.Popups).PopUp("Write to " + address + " today.", "Maybe later", null, "Email me " + address, null, vertical);
        host.Step(30);

        ScreenRect screen = new(0, 0, width, height);
        ScreenRect panel = popup.GameObject.Transform.Find("Panel")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // A rectangle equals its intersection with the screen only when it lies wholly inside it.
        Assert.Equal(panel, panel.Intersect(screen));
        UIDrawCommand[] texts = [.. host.Engine.UI.DrawList.Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text)];
        // Assert.All passes on an empty list, so this first proves that the long text was drawn.
        Assert.Contains(texts, c => c.Text.Span.Contains("@example.org", StringComparison.Ordinal));
        Assert.All(texts, c =>
        {
            // What the player sees is the text's rectangle cut by its clip. Text clipped away
            // entirely has width 0 and passes; otherwise the visible part must lie within the
            // panel.
            ScreenRect shown = c.Rect.Intersect(c.Clip);
            Assert.True(shown.Width == 0 || shown == shown.Intersect(panel), $"'{c.Text}' shows at {shown}, outside the panel {panel}");
        });
    }

    [Fact]
    public void A_second_button_without_a_callback_only_closes_the_popup()
    {
        using var host = HeadlessHost.Create();
        int yes = 0;
        Popup popup = new PopupService(host.Engine.UI.Popups).PopUp("Sure?", "Yes", () => yes++, "No", null, vertical: false);
        host.Step();

        host.Engine.UI.Click("Button2");
        host.Step();

        Assert.True(popup.IsClosed);
        Assert.Equal(0, yes);
        Assert.Null(host.Engine.UI.Popups.Current);
    }

    [Fact]
    public void The_popup_is_modal_and_its_buttons_sit_side_by_side_or_stacked()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Menu", host.Engine);
        Button behind = UIBuilder.Button("Behind", canvas.Transform, new System.Numerics.Vector2(1280, 720), "", Engine.Rendering.Color.Gray);
        int behindClicks = 0;
        behind.OnClick += () => behindClicks++;
        Popup wide = new PopupService(host.Engine.UI.Popups).PopUp("Wide", "A", null, "B", null, vertical: false);
        host.Step(2);

        // The point is aimed at the large button behind the popup, away from the popup's own
        // buttons.
        host.Engine.UI.ClickAt(new System.Numerics.Vector2(10, 10));
        ScreenRect a = wide.buttons[0].GetComponent<RectTransform>()!.ScreenRect;
        ScreenRect b = wide.buttons[1].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(0, behindClicks);
        Assert.Equal(a.Y, b.Y);
        Assert.True(b.X >= a.Right);

        // Closed first, because an open popup would keep the next one inactive.
        wide.Close();
        Popup tall = new PopupService(host.Engine.UI.Popups).PopUp("Tall", "A", null, "B", null, vertical: true);
        host.Step(2);
        a = tall.buttons[0].GetComponent<RectTransform>()!.ScreenRect;
        b = tall.buttons[1].GetComponent<RectTransform>()!.ScreenRect;
        Assert.Equal(a.X, b.X);
        Assert.True(b.Y >= a.Bottom);
    }
}
