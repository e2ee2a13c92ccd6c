using System.Numerics;
using System.Text;
using Raylib_cs;
using Velmora.Engine.Hosting;
using Velmora.Engine.UI;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// Draws the UI's draw list over the 3D view, in list order. Each text slot keeps the characters and UTF-8 bytes
/// of the text it last drew and encodes again only when the command's text differs, and a run of commands with
/// the same clip shares one scissor, so a steady frame allocates nothing and flushes the batch rarely.
/// </summary>
public sealed unsafe class UIRenderer : IDisposable
{
    // Below 4, raylib picks the corner segments from the radius, so small and large corners are both smooth.
    private const int CornerSegments = 0;

    private readonly UIFonts fonts;
    private char[]?[] encodedTexts = new char[]?[64];
    private int[] encodedLengths = new int[64];
    private byte[]?[] encodedBytes = new byte[]?[64];
    private bool scissorOn;
    private ScreenRect scissor;

    private UIRenderer(UIFonts fonts)
    {
        this.fonts = fonts;
        Measurer = new RaylibTextMeasurer(fonts);
    }

    /// <summary>The fonts it draws with, loaded once for everything the window writes.</summary>
    public UIFonts Fonts => fonts;

    /// <summary>Measures with the same fonts this renderer draws with.</summary>
    public RaylibTextMeasurer Measurer { get; }

    /// <summary>Loads the fonts; needs the window's GL context.</summary>
    public static UIRenderer Load() => new(UIFonts.Load());

    /// <summary>Lays the host's labels out with the real fonts from now on.</summary>
    public void Attach(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.UI.TextMeasurer = Measurer;
    }

    /// <summary>Draws the list; call between EndMode3D and EndDrawing.</summary>
    public void Draw(UIDrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        ReadOnlySpan<UIDrawCommand> commands = list.Commands;
        EnsureSlots(commands.Length);
        var screen = new ScreenRect(0, 0, GetScreenWidth(), GetScreenHeight());
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly UIDrawCommand command = ref commands[i];
            ClipTo(command.NeedsClip ? command.Clip.Intersect(screen) : screen, command.NeedsClip);
            switch (command.Kind)
            {
                case UIDrawKind.FillRect:
                    Fill(command);
                    break;
                case UIDrawKind.Outline:
                    Outline(command);
                    break;
                case UIDrawKind.Text:
                    DrawText(i, command.Text.Span, command);
                    break;
            }
        }
        ClipTo(screen, false);
    }

    public void Dispose() => fonts.Dispose();

    private static void Fill(in UIDrawCommand command)
    {
        Rectangle rect = ToRectangle(command.Rect);
        Color color = SceneRenderer.ToRaylib(command.Color);
        float roundness = Roundness(command.CornerRadius, command.Rect.Width, command.Rect.Height);
        if (roundness <= 0)
        {
            DrawRectangleRec(rect, color);
        }
        else
        {
            DrawRectangleRounded(rect, roundness, CornerSegments, color);
        }
    }

    // raylib draws an outline outside its rectangle; inset it by the line width so it stays on the widget, the
    // outer edge following the widget's own corners.
    private static void Outline(in UIDrawCommand command)
    {
        float line = command.LineWidth;
        ScreenRect r = command.Rect;
        var inner = new ScreenRect(r.X + line, r.Y + line, r.Width - (2 * line), r.Height - (2 * line));
        if (line <= 0 || inner.Width <= 0 || inner.Height <= 0)
        {
            return;
        }
        float roundness = Roundness(MathF.Max(0, command.CornerRadius - line), inner.Width, inner.Height);
        DrawRectangleRoundedLinesEx(ToRectangle(inner), roundness, CornerSegments, line, SceneRenderer.ToRaylib(command.Color));
    }

    private void DrawText(int slot, ReadOnlySpan<char> text, in UIDrawCommand command)
    {
        bool bold = command.Bold;
        // Whole-pixel positions keep the glyphs as crisp as the atlas allows.
        var position = new Vector2(MathF.Round(command.Rect.X), MathF.Round(command.Rect.Y));
        fixed (byte* bytes = Encoded(slot, text))
        {
            DrawTextEx(fonts.For(bold), (sbyte*)bytes, position, command.FontSize, fonts.SpacingFor(bold, command.FontSize), SceneRenderer.ToRaylib(command.Color));
        }
    }

    private byte[] Encoded(int slot, ReadOnlySpan<char> text)
    {
        byte[]? bytes = encodedBytes[slot];
        char[]? chars = encodedTexts[slot];
        if (bytes is not null && chars is not null && text.SequenceEqual(chars.AsSpan(0, encodedLengths[slot])))
        {
            return bytes;
        }
        int needed = Encoding.UTF8.GetByteCount(text) + 1;
        if (bytes is null || bytes.Length < needed)
        {
            bytes = new byte[Math.Max(32, (int)BitOperations.RoundUpToPowerOf2((uint)needed))];
            encodedBytes[slot] = bytes;
        }
        if (chars is null || chars.Length < text.Length)
        {
            chars = new char[Math.Max(16, (int)BitOperations.RoundUpToPowerOf2((uint)text.Length))];
            encodedTexts[slot] = chars;
        }
        int length = Encoding.UTF8.GetBytes(text, bytes);
        bytes[length] = 0;
        text.CopyTo(chars);
        encodedLengths[slot] = text.Length;
        return bytes;
    }

    private void EnsureSlots(int count)
    {
        if (count > encodedTexts.Length)
        {
            int size = (int)BitOperations.RoundUpToPowerOf2((uint)count);
            Array.Resize(ref encodedTexts, size);
            Array.Resize(ref encodedLengths, size);
            Array.Resize(ref encodedBytes, size);
        }
    }

    // Changing the scissor flushes raylib's batch, so it changes only when the clip does.
    private void ClipTo(ScreenRect clip, bool on)
    {
        if (on == scissorOn && (!on || clip == scissor))
        {
            return;
        }
        if (scissorOn)
        {
            EndScissorMode();
        }
        scissorOn = on;
        scissor = clip;
        if (on)
        {
            int x = (int)MathF.Floor(clip.X);
            int y = (int)MathF.Floor(clip.Y);
            BeginScissorMode(x, y, (int)MathF.Ceiling(clip.Right) - x, (int)MathF.Ceiling(clip.Bottom) - y);
        }
    }

    private static float Roundness(float radius, float width, float height)
    {
        float shorter = MathF.Min(width, height);
        return radius <= 0 || shorter <= 0 ? 0 : MathF.Min(1, 2 * radius / shorter);
    }

    private static Rectangle ToRectangle(ScreenRect rect) => new(rect.X, rect.Y, rect.Width, rect.Height);
}
