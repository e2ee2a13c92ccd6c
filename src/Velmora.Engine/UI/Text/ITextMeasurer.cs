namespace Velmora.Engine.UI;

/// <summary>Measures text for layout. Hosts with a window measure with the real fonts.</summary>
public interface ITextMeasurer
{
    /// <summary>Width in pixels of <paramref name="text"/> on one line at <paramref name="fontSize"/> pixels.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold);
}
