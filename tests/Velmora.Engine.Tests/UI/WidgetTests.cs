/*
 * Checks widgets from pointer input to layout and draw output on a headless host. A test builds a
 * canvas with UIBuilder, steps the host so that layout and the draw list are made, then acts
 * through scripted input or the UI's click methods and reads back values, rectangles or draw
 * commands. The step has to come before a ScreenRect or the commands are read. ButtonFill and
 * DrawnTexts pick the fill colour and the text runs out of the draw list.
 */
using System.Numerics;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.UI;

public class WidgetTests
{
    [Fact]
    public void A_scripted_click_on_a_button_found_by_name_raises_its_click_and_sends_its_message()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("HUD", host.Engine);
        Button button = UIBuilder.Button("Play", canvas.Transform, new Vector2(200, 80), "Play", Color.Blue);
        button.message = "Launch";
        int clicks = 0;
        button.OnClick += () => clicks++;
        var heard = new List<string>();
        host.Engine.UIEvents.SubscribeAll(heard.Add);
        host.Step();

        ScreenRect rect = host.Engine.UI.Find("Play")!.GetComponent<RectTransform>()!.ScreenRect;
        host.Input.Click(rect.Center);
        host.Step();
        // This point lies outside the button, so it must add neither a click nor a message.
        host.Input.Click(new Vector2(5, 5));
        host.Step();

        Assert.Equal(1, clicks);
        Assert.Equal(["Launch"], heard);
    }

    /// <summary>
    /// Offers a method that the button reaches by name, and one list for both kinds of reaction, so
    /// their order can be compared.
    /// </summary>
    private sealed class Controls : Engine.Core.Behaviour
    {
        public List<string> calls = [];

        public void Jump() => calls.Add("jump");
    }

    [Fact]
    public void A_click_calls_the_scene_reactions_set_on_the_button_before_its_code_listeners()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("HUD", host.Engine);
        Button button = UIBuilder.Button("JumpButton", canvas.Transform, new Vector2(200, 80), "Jump", Color.Blue);
        Controls controls = new Engine.Core.GameObject("player").AddComponent<Controls>();
        // onClick holds reactions given as an object and a method name, OnClick is the event for
        // code; one click runs the first before the second.
        button.onClick.AddListener(controls, nameof(Controls.Jump));
        button.OnClick += () => controls.calls.Add("code");
        host.Step();

        host.Engine.UI.Click("JumpButton");

        Assert.Equal(["jump", "code"], controls.calls);
    }

    [Fact]
    public void A_full_window_image_above_a_button_blocks_its_clicks_and_a_disabled_button_ignores_them()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Menu", host.Engine);
        Button button = UIBuilder.Button("Play", canvas.Transform, new Vector2(200, 80), "Play", Color.Blue);
        int clicks = 0;
        button.OnClick += () => clicks++;
        // Made after the button under the same canvas, so it lies above it; being partly
        // transparent does not let clicks through.
        Image blocker = UIBuilder.Image("Blocker", canvas.Transform, Vector2.Zero, Color.Black.WithAlpha(100));
        blocker.GetComponent<RectTransform>()!.Stretch();
        host.Step();

        // Click returns true although the button hears nothing, so its result does not tell
        // whether the button was clicked.
        Assert.True(host.Engine.UI.Click("Play"));
        Assert.Equal(0, clicks);
        blocker.GameObject.SetActive(false);
        host.Step();
        // The blocker is gone by now, so the count of 0 is due to interactable alone, which acts
        // without another step.
        button.interactable = false;
        host.Engine.UI.Click("Play");
        Assert.Equal(0, clicks);
        button.interactable = true;
        host.Engine.UI.Click("Play");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_built_button_shows_its_colour_under_the_pointer_and_darker_at_rest_and_pressed()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Menu", host.Engine);
        var color = new Color(100, 150, 250);
        UIBuilder.Button("Play", canvas.Transform, new Vector2(200, 80), "Play", color);
        host.Step();
        Vector2 center = host.Engine.UI.Find("Play")!.GetComponent<RectTransform>()!.ScreenRect.Center;
        Color rest = ButtonFill(host);

        host.Input.MovePointer(center);
        host.Step();
        Color hovered = ButtonFill(host);
        host.Input.PressPointer();
        host.Step();
        Color pressed = ButtonFill(host);

        // The given colour is the hover colour unchanged; rest is darker and pressed darker still,
        // compared channel by channel.
        Assert.Equal(color, hovered);
        Assert.True(rest.R < hovered.R && rest.G < hovered.G && rest.B < hovered.B, $"rest {rest} is not darker than {hovered}");
        Assert.True(pressed.R < rest.R && pressed.G < rest.G && pressed.B < rest.B, $"pressed {pressed} is not darker than {rest}");
    }

    /// <summary>
    /// At 1280 by 720 one layout unit is one pixel; the other scales are the window's ratio to that
    /// size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 1f)]
    [InlineData(2560, 1440, 2f)]
    [InlineData(640, 360, 0.5f)]
    public void The_canvas_scales_its_reference_layout_to_the_window(int width, int height, float scale)
    {
        using var host = HeadlessHost.Create();
        host.Engine.Application.SetScreenSize(width, height);
        Canvas canvas = UIBuilder.Canvas("HUD", host.Engine);
        RectTransform corner = UIBuilder.Rect("Corner", canvas.Transform, new Vector2(100, 50));
        // Anchor and pivot both sit in the top right corner, so the offset (-10, -20) moves the
        // rectangle left and down from there.
        corner.anchorMin = corner.anchorMax = new Vector2(1, 1);
        corner.pivot = new Vector2(1, 1);
        corner.anchoredPosition = new Vector2(-10, -20);
        host.Step();

        // Layout y grows upwards, screen y downwards from the top. At 2560 by 1440 the left edge
        // is 2560 - 110 * 2 = 2340, the top 40 and the size 200 by 100.
        Assert.Equal(new ScreenRect(width - (110 * scale), 20 * scale, 100 * scale, 50 * scale), corner.ScreenRect);
    }

    [Fact]
    public void A_label_draws_its_bold_part_as_a_bold_run_and_a_steady_frame_keeps_the_draw_list()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("HUD", host.Engine);
        Label label = UIBuilder.Label("Score", canvas.Transform, new Vector2(600, 40), "Best <b>120</b> m", 20, Alignment.MiddleLeft);
        host.Step();
        // Taken after the first frame; three frames without a change must keep this number, and a
        // new text must change it.
        long version = host.Engine.UI.DrawList.Version;
        host.Step(3);

        UIDrawCommand[] texts = host.Engine.UI.DrawList.Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text).ToArray();
        // The tags split the text into three runs and are not drawn themselves.
        Assert.Equal(["Best ", "120", " m"], texts.Select(t => t.Text.ToString()));
        Assert.Equal([false, true, false], texts.Select(t => t.Bold));
        Assert.True(texts[1].Rect.X > texts[0].Rect.X && texts[2].Rect.X > texts[1].Rect.X);
        Assert.Equal(version, host.Engine.UI.DrawList.Version);

        label.text = "Best <b>121</b> m";
        host.Step();
        Assert.NotEqual(version, host.Engine.UI.DrawList.Version);
    }

    [Fact]
    public void A_label_given_characters_draws_each_new_number_without_allocating_until_it_is_given_a_string()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("HUD", host.Engine);
        Label label = UIBuilder.Label("Distance", canvas.Transform, new Vector2(300, 40), "", 20);
        Span<char> buffer = stackalloc char[16];
        // Longer than the texts in the loop, which have at most four characters, so storage that
        // grows with the text has grown before measuring starts.
        label.SetText("9999 m");
        host.Step(2);

        long before = ThreadAllocations.Start();
        for (int metres = 0; metres < 100; metres++)
        {
            // Formats straight into the stack buffer; a string made for each number would spoil
            // the byte count.
            metres.TryFormat(buffer, out int written, default, System.Globalization.CultureInfo.InvariantCulture);
            " m".CopyTo(buffer[written..]);
            // The 2 covers the unit and its space: for 99, written is 2 and the slice has four
            // characters.
            label.SetText(buffer[..(written + 2)]);
            host.Step();
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(bytes == 0, $"{bytes / 100.0} bytes per changed frame");
        // Reading the draw list back allocates, so it waits until the bytes are counted.
        Assert.Equal(["99 m"], DrawnTexts(host));
        Assert.Equal("99 m", label.ShownText.ToString());
        label.text = "Finish";
        host.Step();
        Assert.Equal(["Finish"], DrawnTexts(host));
    }

    [Fact]
    public void A_wrapping_label_in_a_fitted_column_grows_the_column_by_its_lines()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Popup", host.Engine);
        RectTransform column = UIBuilder.Rect("Column", canvas.Transform, new Vector2(300, 10), gameObject =>
        {
            VerticalLayoutGroup group = gameObject.AddComponent<VerticalLayoutGroup>();
            group.padding = Padding.All(10);
            group.controlChildAlong = true;
            gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        });
        Label label = UIBuilder.Label("Message", column.Transform, new Vector2(10, 10), "one two three four five six seven", 20);
        label.wordWrap = true;
        host.Step(2);

        // With a single line the height below could come out right without any wrapping.
        Assert.True(label.Layout.LineCount > 1);
        // Each line is the font size 20 times the spacing; the last 20 is the padding of 10 above
        // and below.
        float expected = (label.Layout.LineCount * 20 * label.lineSpacing) + 20;
        Assert.Equal(expected, column.Size.Y, 3);
        // The column's 300 less 10 of padding on each side.
        Assert.Equal(280, label.GetComponent<RectTransform>()!.Size.X, 3);
    }

    [Fact]
    public void Dragging_an_interactable_slider_sets_whole_values_and_a_locked_one_stays()
    {
        using var host = HeadlessHost.Create();
        Canvas canvas = UIBuilder.Canvas("Settings", host.Engine);
        Slider slider = UIBuilder.Slider("Volume", canvas.Transform, new Vector2(400, 40));
        slider.maxValue = 10;
        slider.wholeNumbers = true;
        host.Step();
        ScreenRect rect = slider.GetComponent<RectTransform>()!.ScreenRect;

        host.Input.MovePointer(new Vector2(rect.X + (rect.Width * 0.1f), rect.Center.Y));
        host.Input.PressPointer();
        host.Step();
        host.Input.MovePointer(new Vector2(rect.X + (rect.Width * 0.76f), rect.Center.Y));
        host.Step();
        // 76 percent of the way to 10 is 7.6, which whole numbers round to 8.
        Assert.Equal(8, slider.Value);

        // Ends the drag, so that the click below is a new press on the locked slider.
        host.Input.ReleasePointer();
        slider.interactable = false;
        host.Step();
        // One pixel from the left edge, where an unlocked slider would drop to about 0.
        host.Engine.UI.ClickAt(new Vector2(rect.X + 1, rect.Center.Y));
        Assert.Equal(8, slider.Value);
    }

    private static Color ButtonFill(HeadlessHost host)
    {
        // Takes the first fill in drawing order, so it suits a scene whose one filled widget is
        // the button. Throwing when there is none keeps a button that was not drawn from passing
        // as a colour.
        foreach (UIDrawCommand command in host.Engine.UI.DrawList.Commands)
        {
            if (command.Kind == UIDrawKind.FillRect)
            {
                return command.Color;
            }
        }
        throw new InvalidOperationException("The button drew no fill.");
    }

    /// <summary>
    /// Gives one entry per drawn run, so a label with a bold part yields several.
    /// </summary>
    private static string[] DrawnTexts(HeadlessHost host) =>
        [.. host.Engine.UI.DrawList.Commands.ToArray().Where(c => c.Kind == UIDrawKind.Text).Select(c => c.Text.ToString())];
}
