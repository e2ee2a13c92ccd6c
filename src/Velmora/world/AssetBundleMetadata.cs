namespace Velmora.ResourceProvider;

/// <summary>A bundle's assets and the bundles it depends on, carried as data.</summary>
public sealed class AssetBundleMetadata
{
    public List<string> Assets { get; set; } = [];
    public List<string> Dependencies { get; set; } = [];
}
