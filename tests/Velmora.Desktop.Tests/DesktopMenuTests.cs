/*
 * Checks the menu by its pixels: the test runs the real executable in a window, takes its last
 * frame and searches it for the button colour. Find returns the number of matching pixels and the
 * box around them, so one scan gives both the size and the place of the button stack. That box
 * then bounds a second scan for the white captions.
 */
using Velmora.Assets;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Desktop.Tests;

public class DesktopMenuTests
{
    [SkippableFact]
    public async Task Window_opens_on_the_menu_with_its_three_buttons_and_their_white_captions()
    {
        string? launcher = DesktopProcess.WindowLauncher();
        Skip.If(launcher is null, "No display and no xvfb-run: the window cannot open here.");
        // By then the launch's screens are past and the clip transition to the menu has opened.
        var image = await DesktopProcess.ScreenshotAsync(launcher!, frames: 280);
        // The pointer may rest on either button, so count both looks; 2D fills read back exactly.
        Color rest = Tinted(GameScreens.Accent, UIBuilder.ButtonRestTint);
        (int count, int left, int top, int right, int bottom) = Find(image, p => Is(p, rest) || Is(p, GameScreens.Accent));
        // Three 420×76 buttons cover 95,760 pixels, which leaves room for captions and edges.
        Assert.True(count > 60_000, $"only {count} pixels of button colour");
        // Three 420×76 buttons one above the other, centred.
        Assert.InRange(right - left, 400, 440);
        Assert.InRange(bottom - top, 250, 290);
        Assert.InRange((left + right) / 2, 630, 650);
        (int captions, _, _, _, _) = Find(image, p => p is (255, 255, 255), left, top, right, bottom);
        Assert.True(captions > 200, $"only {captions} white caption pixels on the buttons");
    }

    /// <summary>
    /// Multiplies channel by channel and rounds down: 200 under a tint of 128 gives 100.
    /// </summary>
    private static Color Tinted(Color color, Color tint) =>
        new((byte)(color.R * tint.R / 255), (byte)(color.G * tint.G / 255), (byte)(color.B * tint.B / 255));

    private static bool Is((byte R, byte G, byte B) p, Color c) => p.R == c.R && p.G == c.G && p.B == c.B;

    /// <summary>
    /// Bounds are inclusive and clipped to the image. Without a match the box stays inverted, from
    /// int.MaxValue to -1, so check the count first.
    /// </summary>
    private static (int Count, int Left, int Top, int Right, int Bottom) Find(
        PngImage image, Func<(byte R, byte G, byte B), bool> match, int left = 0, int top = 0, int right = int.MaxValue, int bottom = int.MaxValue)
    {
        (int count, int minX, int minY, int maxX, int maxY) = (0, int.MaxValue, int.MaxValue, -1, -1);
        for (int y = top; y <= Math.Min(bottom, image.Height - 1); y++)
        {
            for (int x = left; x <= Math.Min(right, image.Width - 1); x++)
            {
                if (match(image[x, y]))
                {
                    count++;
                    (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
                }
            }
        }
        return (count, minX, minY, maxX, maxY);
    }
}
