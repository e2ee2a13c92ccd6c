using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Tests.Content;

/// <summary>A content release written into a temporary folder, its catalogue read over a file address.</summary>
internal sealed class TestCatalog : IDisposable
{
    public const string CatalogFile = "catalog.json";

    private TestCatalog(string folder, string address)
    {
        Folder = folder;
        Address = address;
    }

    public string Folder { get; }

    /// <summary>The catalogue's address.</summary>
    public string Address { get; }

    /// <summary>A release of the scenes registered by <paramref name="scenes"/>, each at the address of its name.</summary>
    public static TestCatalog OfScenes(params (string Name, Action<Scene> Build)[] scenes)
    {
        string folder = Path.Combine(Path.GetTempPath(), "velmora-catalog-" + Guid.NewGuid().ToString("N"));
        using var builder = HeadlessHost.Create();
        var build = new ContentBuild(builder.Engine);
        foreach ((string name, Action<Scene> build) scene in scenes)
        {
            builder.Scenes.Register(scene.name, scene.build);
            build.AddScene(scene.name, scene.name, "scenes");
        }
        build.Write(folder, CatalogFile);
        return new TestCatalog(folder, new Uri(Path.Combine(folder, CatalogFile)).AbsoluteUri);
    }

    /// <summary>Registers the catalogue with the host's content system, stepping frames until it is read.</summary>
    public async Task LoadIntoAsync(HeadlessHost host)
    {
        ContentOperation<IResourceLocator> loading = host.Engine.Content.LoadContentCatalogAsync(Address);
        await host.StepUntilAsync(() => loading.IsDone);
        if (loading.OperationException is { } error)
        {
            throw new InvalidOperationException("The test catalogue could not be read.", error);
        }
    }

    public void Dispose() => Directory.Delete(Folder, recursive: true);
}
