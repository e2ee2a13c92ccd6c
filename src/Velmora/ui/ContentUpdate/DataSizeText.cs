using System.Globalization;

namespace Velmora.UI;

/// <summary>A download size for the player: megabytes with at most two decimals, the same in every culture.</summary>
public static class DataSizeText
{
    public static string Of(long bytes) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}", bytes / 1024.0 / 1024.0);
}
