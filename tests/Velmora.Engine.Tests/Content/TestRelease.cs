/*
 * Makes a real content release on disk for tests to load. Build picks a fresh temporary root and
 * calls Rebuild, which describes the templates, the scene and the record in a headless engine of
 * its own and writes them through ContentBuild. The resulting catalogue is kept in Catalog, where
 * BundleOf looks up the bundle of a key. Register adds the release's own component and data types
 * to an engine's content types, as Rebuild does for its builder. Dispose deletes the whole root.
 */
using System.Numerics;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Content;

/// <summary>
/// A small content release built in a temporary origin folder: a coin, a crate that drops the coin (by address),
/// a cone, a yard scene with a crate and a camera, and a "metadata" record, in four bundles.
/// </summary>
public sealed class TestRelease : IDisposable
{
    public const string Bucket = "test";
    public const string Channel = "production";
    public const string CatalogFile = "catalog.json";
    public const string Coin = "pickups/coin";
    public const string Crate = "obstacles/crate";
    public const string Cone = "obstacles/cone";
    public const string Yard = "scenes/yard";
    public const string Metadata = "metadata";

    public sealed class CrateBehaviour : Behaviour
    {
        public Template? loot;
        public int weight;
        public Transform? lid;
    }

    public sealed class VersionRecord
    {
        public string minimumVersion = "";
    }

    /// <summary>
    /// Only works out paths. Catalog stays null until Rebuild has run, which Build sees to before
    /// it hands the release out.
    /// </summary>
    private TestRelease(string root)
    {
        Root = root;
        Folder = ContentAddress.ReleaseFolder(root, Bucket, Channel);
    }

    public string Root { get; }

    /// <summary>Where the release's files are.</summary>
    public string Folder { get; }

    public ContentCatalogData Catalog { get; private set; } = null!;

    public string FileOrigin => new Uri(Root).AbsoluteUri;

    public static TestRelease Build(int crateWeight = 3, string minimumVersion = "1.0")
    {
        // The GUID gives each release its own folder, so tests running side by side do not touch
        // each other's files.
        var release = new TestRelease(Path.Combine(Path.GetTempPath(), "velmora-origin-" + Guid.NewGuid().ToString("N")));
        release.Rebuild(crateWeight, minimumVersion);
        return release;
    }

    public static void Register(ContentTypes types)
    {
        types.RegisterComponent(typeof(CrateBehaviour));
        types.RegisterData<VersionRecord>();
    }

    /// <summary>
    /// The file name is appended without a separator, so the release path has to end with one.
    /// </summary>
    public static string CatalogAddress(string origin) => ContentAddress.ReleasePath(origin, Bucket, Channel) + CatalogFile;

    public string CatalogAddressOn(string origin) => CatalogAddress(origin);

    /// <summary>Builds the release again over the old one; a different weight or version gives a different catalogue.</summary>
    public void Rebuild(int crateWeight, string minimumVersion)
    {
        using var builder = HeadlessHost.Create();
        Register(builder.Engine.Content.Types);
        // Template bodies are delegates that run when the template is built, not here.
        var coin = new Template("Coin", root => root.AddComponent<SpriteRenderer>().icon = SpriteIcon.Coin);
        var crate = new Template("Crate", root =>
        {
            root.Layer = Layers.Obstacle;
            root.AddComponent<BoxCollider>().size = new Vector3(1f, 2f, 1f);
            var lid = new GameObject("Lid");
            lid.Transform.SetParent(root.Transform, worldPositionStays: false);
            CrateBehaviour behaviour = root.AddComponent<CrateBehaviour>();
            // The loot is the coin template itself, which is added to the build under its own key
            // below; the lid, in contrast, is a reference inside the crate's own tree.
            behaviour.loot = coin;
            behaviour.weight = crateWeight;
            behaviour.lid = lid.Transform;
        });
        var cone = new Template("Cone", root => root.AddComponent<MeshRenderer>().mesh = PrimitiveMesh.Cylinder);
        // AddScene below refers to this scene by the name "Yard", so both names must stay the
        // same.
        builder.Scenes.Register("Yard", _ =>
        {
            builder.Engine.Instantiate(crate).Transform.LocalPosition = new Vector3(0f, 0f, 5f);
            var camera = new GameObject("Yard Camera") { Tag = Tags.MainCamera };
            camera.AddComponent<Camera>().fieldOfView = 50f;
        });
        var build = new ContentBuild(builder.Engine);
        build.AddTemplate(Coin, coin, "pickups", "pickups");
        // Crate and cone share a bundle, which is how five entries make four bundles. The crate
        // alone also carries "heavy".
        build.AddTemplate(Crate, crate, "obstacles", "obstacles", "heavy");
        build.AddTemplate(Cone, cone, "obstacles", "obstacles");
        build.AddScene(Yard, "Yard", "scenes", "scenes");
        build.AddData(Metadata, new VersionRecord { minimumVersion = minimumVersion }, "metadata");
        // Replaces the former catalogue, so BundleOf answers for the newest build.
        Catalog = build.Write(Folder, CatalogFile);
    }

    public string PathOf(string fileName) => Path.Combine(Folder, fileName);

    /// <summary>
    /// Goes from key to entry and from the entry's bundle name to the bundle. Single throws if
    /// either is missing or present twice.
    /// </summary>
    public BundleInfo BundleOf(string key)
    {
        string name = Catalog.Entries.Single(e => e.Key == key).Bundle;
        return Catalog.Bundles.Single(b => b.Name == name);
    }

    public void Dispose()
    {
        // The check makes a second Dispose, or one after the folder has gone, do nothing.
        if (Directory.Exists(Root))
        {
            Directory.Delete(Root, recursive: true);
        }
    }
}
