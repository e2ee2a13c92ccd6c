namespace Velmora.SectorShuffler;

/// <summary>The content addresses of one theme's opening, middle and closing sector templates.</summary>
public sealed class SectorTheme
{
    /// <summary>A name for log lines and the world's figures.</summary>
    public string name = "";
    public List<string>? beginSectorAddresses;
    public List<string>? middleSectorAddresses;
    public List<string>? endSectorAddresses;

    /// <summary>A theme can be played only with at least one sector of each kind.</summary>
    public bool IsEligible =>
        beginSectorAddresses is { Count: > 0 } && middleSectorAddresses is { Count: > 0 } && endSectorAddresses is { Count: > 0 };

    public override string ToString() => name;
}
