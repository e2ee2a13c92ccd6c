/*
 * Draws the failure message in two passes over the same blocks. ErrorScreen.Draw pairs each text
 * with a Block by index, has the block wrap it and report its height, then centres the sum
 * vertically and draws the blocks from top to bottom. Each Block keeps its TextLayout between the
 * passes, so Lay must come before Draw, or the previous wrapping is drawn. Everything is measured
 * again on each call, so the text follows a resized window.
 */
using System.Numerics;
using Velmora.Engine.UI;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// What the window shows when the game cannot run: a title, the reason in one wrapped sentence, where the log
/// is and how to leave, centred on a dark background in the UI's fonts.
/// </summary>
public sealed class ErrorScreen(UIFonts fonts, ITextMeasurer measurer)
{
    public const string Title = "Velmora could not start";
    public const string QuitHint = "Press Escape or close the window to quit.";
    public const string LogText = "The details are in the log file:";

    public static readonly Raylib_cs.Color Background = new(24, 26, 36, 255);
    private static readonly Raylib_cs.Color ink = new(255, 255, 255, 255);
    private static readonly Raylib_cs.Color quiet = new(178, 184, 204, 255);
    private static readonly Raylib_cs.Color accent = new(240, 120, 110, 255);

    /// <summary>
    /// Matched by index to the texts in Draw, so both lists must keep the same order and length.
    /// </summary>
    private readonly Block[] blocks =
    [
        new(40, true, accent),
        new(28, false, ink),
        new(22, false, quiet),
        new(22, false, quiet),
        new(22, false, quiet),
    ];

    /// <summary>Draws the whole frame, the log's lines only when there is a log; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(string reason, string? logPath)
    {
        ArgumentNullException.ThrowIfNull(reason);
        (string Text, float GapAfter)[] texts =
        [
            (Title, 28),
            (reason, 28),
            (logPath is null ? "" : LogText, 4),
            (logPath ?? "", 28),
            (QuitHint, 0),
        ];
        ClearBackground(Background);
        float width = GetScreenWidth();
        // A window 800 wide gets margins of 80 and a wrap width of 640; one 40 wide would get a
        // negative width, hence the floor of 1.
        float margin = MathF.Max(24, width * 0.1f);
        float wrapWidth = MathF.Max(1, width - (2 * margin));
        float total = 0;
        for (int i = 0; i < blocks.Length; i++)
        {
            total += blocks[i].Lay(texts[i].Text, wrapWidth, measurer) + Gap(texts[i]);
        }
        // Text taller than the window starts half a margin down and runs off the bottom, which
        // keeps the title in view.
        float y = MathF.Max(margin / 2, (GetScreenHeight() - total) / 2);
        for (int i = 0; i < blocks.Length; i++)
        {
            y += blocks[i].Draw(fonts, margin, y) + Gap(texts[i]);
        }
    }

    /// <summary>
    /// Without a log, the two empty texts add no gaps, so the quit hint sits 28 below the reason.
    /// </summary>
    private static float Gap((string Text, float GapAfter) block) => block.Text.Length == 0 ? 0 : block.GapAfter;

    private sealed class Block(float fontSize, bool bold, Raylib_cs.Color color)
    {
        private readonly TextLayout layout = new();

        private float LineHeight => fontSize * 1.3f;

        public float Lay(string text, float wrapWidth, ITextMeasurer measurer)
        {
            layout.Update(text, fontSize, bold, rich: false, wrapWidth, measurer);
            return text.Length == 0 ? 0 : layout.LineCount * LineHeight;
        }

        public float Draw(UIFonts fonts, float left, float top)
        {
            float spacing = fonts.SpacingFor(bold, fontSize);
            foreach (TextRun run in layout.Runs)
            {
                var position = new Vector2(MathF.Round(left + run.X), MathF.Round(top + (run.Line * LineHeight)));
                DrawTextEx(fonts.For(bold), run.Text.ToString(), position, fontSize, spacing, color);
            }
            return layout.Runs.Count == 0 ? 0 : layout.LineCount * LineHeight;
        }
    }
}
