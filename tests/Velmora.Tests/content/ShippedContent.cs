using Velmora.Engine.Content;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Content;

/// <summary>The game's own content release, built once for a test class into a temporary origin folder, as the executable's build ships it.</summary>
public sealed class ShippedContent : IDisposable
{
    public ShippedContent()
    {
        using var builder = HeadlessHost.Create();
        GameContent.RegisterTypes(builder.Engine.Content.Types);
        var build = new ContentBuild(builder.Engine);
        GameContent.Describe(build, "0.1");
        Catalog = build.Write(ContentAddress.ReleaseFolder(Origin, Bucket, GameContent.Channel), GameContent.CatalogFileName);
    }

    public const string Bucket = "velmora";

    public string Origin { get; } = Path.Combine(Path.GetTempPath(), "velmora-shipped-" + Guid.NewGuid().ToString("N"));

    public ContentCatalogData Catalog { get; }

    public void Dispose() => Directory.Delete(Origin, recursive: true);
}
