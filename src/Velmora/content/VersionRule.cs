using System.Text.RegularExpressions;

namespace Velmora.Services.RemoteData;

/// <summary>
/// Game versions against a catalogue's minimum: two to four dot-separated non-negative integers, compared
/// component by component, an absent component lower than any present one (1.2 is lower than 1.2.0).
/// </summary>
public static partial class VersionRule
{
    /// <summary>The version that <paramref name="text"/> spells; a <see cref="FormatException"/> naming it otherwise.</summary>
    public static Version Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Shape().IsMatch(text) || !Version.TryParse(text, out Version? version))
        {
            throw new FormatException($"'{text}' is not a version of two to four dot-separated numbers.");
        }
        return version;
    }

    /// <summary>Whether the game at <paramref name="applicationVersion"/> may use content that demands <paramref name="minimumVersion"/>.</summary>
    public static bool IsCompatible(Version applicationVersion, Version minimumVersion) => applicationVersion >= minimumVersion;

    [GeneratedRegex("^[0-9]+(\\.[0-9]+){1,3}$")]
    private static partial Regex Shape();
}
