namespace Velmora.Engine.Content;

/// <summary>
/// One loaded (or loading) asset, shared by every handle of the same location and counted: the asset is dropped
/// when the last handle lets go, and with it the assets it depends on.
/// </summary>
internal sealed class AssetEntry(string key, ResourceLocation location, IReadOnlySet<string> ancestors)
{
    public string Key { get; } = key;

    public ResourceLocation Location { get; } = location;

    /// <summary>The keys of the assets whose loading asked for this one, to refuse loops.</summary>
    public IReadOnlySet<string> Ancestors { get; } = ancestors;

    public Task<object> Loading { get; set; } = null!;

    public int References { get; set; }

    public List<AssetEntry> Dependencies { get; } = [];

    public override string ToString() => $"{Key} x{References}";
}
