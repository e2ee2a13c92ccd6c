namespace Velmora.ResourceProvider;

/// <summary>A list of bundle names, carried as data.</summary>
public sealed class AssetBundleList
{
    public List<string> AssetBundles { get; set; } = [];
}
