using System.Globalization;

namespace Velmora.UI;

/// <summary>
/// Decimal texts of whole numbers behind a fixed prefix, each made once: the combo panel shows the same few points,
/// multipliers and totals again and again. Past <see cref="Capacity"/> different numbers, new ones are made afresh.
/// </summary>
public sealed class NumberTexts(string prefix)
{
    public const int Capacity = 256;

    private readonly Dictionary<int, string> texts = [];

    public string Of(int value)
    {
        if (texts.TryGetValue(value, out string? text))
        {
            return text;
        }
        text = prefix + value.ToString(CultureInfo.InvariantCulture);
        if (texts.Count < Capacity)
        {
            texts[value] = text;
        }
        return text;
    }
}
