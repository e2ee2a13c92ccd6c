using System.Numerics;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora.Tests.Content;

/// <summary>
/// A release of the main package in a temporary origin folder: two templates in bundles of their own and the
/// "metadata" version requirement in a third. Rebuilding with other values gives another release.
/// </summary>
internal sealed class GameRelease : IDisposable
{
    public const string Bucket = "test";
    public const string Coin = "pickups/coin";
    public const string Crate = "obstacles/crate";

    private GameRelease(string root)
    {
        Root = root;
        Folder = ContentAddress.ReleaseFolder(root, Bucket, GameContent.Channel);
    }

    /// <summary>The origin folder.</summary>
    public string Root { get; }

    /// <summary>Where the release's files are.</summary>
    public string Folder { get; }

    public ContentCatalogData Catalog { get; private set; } = null!;

    public string FileOrigin => new Uri(Root).AbsoluteUri;

    /// <summary>The release's bundles with their sizes, by file name.</summary>
    public IReadOnlyDictionary<string, long> Bundles => Catalog.Bundles.ToDictionary(b => b.Name, b => b.Size);

    public long TotalSize => Catalog.Bundles.Sum(b => b.Size);

    /// <param name="crateHeight">Changes the crate's bundle.</param>
    /// <param name="minimumVersion">The version requirement; null leaves "metadata" out.</param>
    /// <param name="extraLabel">A label that changes the catalogue, not its bundles.</param>
    public static GameRelease Build(float crateHeight = 1f, string? minimumVersion = "0.1", string? extraLabel = null)
    {
        var release = new GameRelease(Path.Combine(Path.GetTempPath(), "velmora-release-" + Guid.NewGuid().ToString("N")));
        release.Rebuild(crateHeight, minimumVersion, extraLabel);
        return release;
    }

    public void Rebuild(float crateHeight = 1f, string? minimumVersion = "0.1", string? extraLabel = null)
    {
        using var builder = HeadlessHost.Create();
        GameContent.RegisterTypes(builder.Engine.Content.Types);
        var build = new ContentBuild(builder.Engine);
        build.AddTemplate(Coin, new Template("Coin", root => root.AddComponent<SpriteRenderer>().icon = SpriteIcon.Coin), "pickups", "pickups");
        var crate = new Template("Crate", root =>
        {
            root.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Box;
            root.Transform.LocalScale = new Vector3(1f, crateHeight, 1f);
        });
        build.AddTemplate(Crate, crate, "obstacles", extraLabel is null ? ["obstacles"] : ["obstacles", extraLabel]);
        if (minimumVersion is not null)
        {
            build.AddData(GameContent.MetadataKey, new DataPackageVersionSupport { minimumVersion = minimumVersion }, "metadata");
        }
        Catalog = build.Write(Folder, GameContent.CatalogFileName);
    }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    public string BundleOf(string key) => Catalog.Entries.Single(e => e.Key == key).Bundle;

    public void Dispose()
    {
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
