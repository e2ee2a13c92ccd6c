/*
 * Checks that the game's templates and scenes survive being written as content data and read back,
 * and that a written release is complete and loads. The constructor registers the game's types and
 * describes a build of version 1.2.0 on a headless host; the round-trip tests write and read on
 * that host, while the release test writes the build to a temporary origin and loads it in a
 * second host. The template table links addresses and templates in both directions: AddressOf
 * serves the writers and TemplateAt serves the readers.
 */
using Velmora.Assets;
using System.Security.Cryptography;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Tests.Content;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora.Tests.Content;

public sealed class GameContentTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so host, build and origin name
    /// are never shared between cases.
    /// </summary>
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly ContentBuild build;
    private readonly string origin = Path.Combine(Path.GetTempPath(), "velmora-game-origin-" + Guid.NewGuid().ToString("N"));

    public GameContentTests()
    {
        GameContent.RegisterTypes(host.Engine.Content.Types);
        build = new ContentBuild(host.Engine);
        GameContent.Describe(build, "1.2.0");
    }

    public void Dispose()
    {
        host.Dispose();
        // Only the release test writes to the origin, and Directory.Delete throws on a folder that
        // does not exist.
        if (Directory.Exists(origin))
        {
            Directory.Delete(origin, recursive: true);
        }
    }

    /// <summary>
    /// Building the dictionary throws if a popup address repeats a static one. The release test
    /// compares the keys in sequence with the catalogue's entries, so the static templates must
    /// come first and the popups in this order.
    /// </summary>
    private static readonly Dictionary<string, Template> templates = new(GameContent.StaticTemplates().Select(t => KeyValuePair.Create(t.Address, t.Template)).Concat(
    [
        KeyValuePair.Create("popups/" + PopupService.OneButtonPopup, Engine.UI.PopupTemplates.Create(PopupService.OneButtonPopup, 1, vertical: false)),
        KeyValuePair.Create("popups/" + PopupService.TwoButtonPopup, Engine.UI.PopupTemplates.Create(PopupService.TwoButtonPopup, 2, vertical: false)),
        KeyValuePair.Create("popups/" + PopupService.TwoButtonVerticalPopup, Engine.UI.PopupTemplates.Create(PopupService.TwoButtonVerticalPopup, 2, vertical: true)),
    ]), StringComparer.Ordinal);

    public static TheoryData<string> Templates => [.. templates.Keys];

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_template_of_the_game_written_to_data_and_loaded_back_builds_the_same_tree(string address)
    {
        ContentTypes types = host.Engine.Content.Types;
        // Both copies are instantiated inactive, and the comparison below is told to skip the
        // active state of the roots.
        GameObject codeBuilt = host.Engine.Instantiate(templates[address], active: false);

        var tree = ObjectTree.Parse(ObjectTreeWriter.WriteTemplate(codeBuilt, types, AddressOf), address, types);
        GameObject loaded = host.Engine.Instantiate(tree.ToTemplate(TemplateAt), active: false);

        ObjectTreeAssert.Same([codeBuilt], [loaded], skipRootActive: true);
    }

    [Theory]
    [InlineData(GameScenes.Bootstrap)]
    [InlineData(DemoScene.Name)]
    public void Every_scene_of_the_game_written_to_data_and_loaded_back_builds_the_same_roots(string sceneName)
    {
        ContentTypes types = host.Engine.Content.Types;
        host.Scenes.BuildDetached(sceneName, codeBuilt =>
        {
            var tree = ObjectTree.Parse(ObjectTreeWriter.WriteScene(sceneName, codeBuilt.RootObjects, types, AddressOf), sceneName, types);
            // The copy read from data gets a name of its own, so registering it does not collide
            // with the scene it is compared with. The comparison is nested in the outer callback
            // because it needs both detached scenes at once.
            host.Scenes.Register(sceneName + " (data)", _ => tree.BuildScene(host.Engine, TemplateAt));
            host.Scenes.BuildDetached(sceneName + " (data)", loaded => ObjectTreeAssert.Same(codeBuilt.RootObjects, loaded.RootObjects));
            // Two empty scenes would also compare equal; this rules out a pass with nothing
            // written.
            Assert.True(tree.ObjectCount > 0);
        });
    }

    [Fact]
    public async Task The_release_lists_every_asset_with_its_version_record_and_the_hash_of_its_catalogue_and_loads_from_its_folder()
    {
        string folder = ContentAddress.ReleaseFolder(origin, "velmora", GameContent.Channel);
        ContentCatalogData catalog = build.Write(folder, GameContent.CatalogFileName);

        // The order counts here: scenes, sectors, landmarks, templates, then the version record.
        Assert.Equal(
            [GameScenes.Bootstrap, DemoScene.Name, .. WorldContent.Sectors.Select(s => s.Address), .. Landmarks.All.Select(l => l.Address), .. templates.Keys, GameContent.MetadataKey],
            catalog.Entries.Select(e => e.Key));
        Assert.Equal(typeof(DataPackageVersionSupport).FullName, catalog.Entries.Single(e => e.Key == GameContent.MetadataKey).Type);
        byte[] json = File.ReadAllBytes(Path.Combine(folder, GameContent.CatalogFileName));
        // The hash file holds just the lower-case hexadecimal SHA-256 of the catalogue's bytes,
        // with no line end. Its name is spelled out, so a change of name fails here.
        Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(json)), File.ReadAllText(Path.Combine(folder, "catalog_staging_0.0.1.hash")));
        // Both lists are sorted because the file system promises no order; a missing or a stray
        // bundle file makes them differ.
        Assert.Equal(catalog.Bundles.Select(b => b.Name).Order(StringComparer.Ordinal), Directory.EnumerateFiles(folder, "*.bundle").Select(Path.GetFileName).Order(StringComparer.Ordinal));

        // A fresh host has to get everything from the written files, not from objects the building
        // host already holds.
        using var game = HeadlessHost.Create();
        GameContent.RegisterTypes(game.Engine.Content.Types);
        ContentSystem content = game.Engine.Content;
        string address = ContentAddress.ReleasePath(ContentAddress.ResolveOrigin(origin, "/"), "velmora", GameContent.Channel) + GameContent.CatalogFileName;
        ContentOperation<IResourceLocator> locator = content.LoadContentCatalogAsync(address);
        // The keys requested below are found through this catalogue, so it must be loaded first.
        // The two loads after it do not depend on each other and are awaited together.
        await game.StepUntilAsync(() => locator.IsDone);
        ContentOperation<DataPackageVersionSupport> metadata = content.LoadAssetAsync<DataPackageVersionSupport>(GameContent.MetadataKey);
        ContentOperation<SceneInstance> demo = content.LoadSceneAsync(DemoScene.Name, LoadSceneMode.Additive);
        await game.StepUntilAsync(() => metadata.IsDone && demo.IsDone);

        Assert.Equal("1.2.0", metadata.Result!.minimumVersion);
        Assert.Equal(ContentStatus.Succeeded, demo.Status);
        Assert.Equal(Engine.Core.Tags.Player, demo.Result!.Scene!.Find(PlayerTemplate.Name)!.Tag);
    }

    /// <summary>
    /// Searches the table from template to address. For a template that is not in it,
    /// FirstOrDefault gives a default pair, whose key is null.
    /// </summary>
    private static string? AddressOf(Template template) => templates.FirstOrDefault(t => t.Value == template).Key;

    private static Template? TemplateAt(string address) => templates.GetValueOrDefault(address);
}
