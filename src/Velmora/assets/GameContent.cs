using Velmora.Assets;
using Velmora.Engine.Content;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora;

/// <summary>
/// The game's content as a release: its scenes, templates and the version record, under their content addresses,
/// in the bundles the content builder packs. The builder writes them into the folder the executable ships.
/// </summary>
public static class GameContent
{
    public const string CatalogFileName = "catalog_staging_0.0.1.json";

    /// <summary>The key of the release's <see cref="DataPackageVersionSupport"/>.</summary>
    public const string MetadataKey = "metadata";

    public const string Channel = "production";

    /// <summary>The game's component types and data-asset types, for data files to name.</summary>
    public static void RegisterTypes(ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.RegisterComponents(typeof(GameContent).Assembly);
        types.RegisterData<DataPackageVersionSupport>();
    }

    /// <summary>Adds every scene and template of the game to <paramref name="build"/>; the release asks for at least <paramref name="minimumVersion"/>.</summary>
    public static void Describe(ContentBuild build, string minimumVersion)
    {
        ArgumentNullException.ThrowIfNull(build);
        GameScenes.Register(build.Host);
        DemoScene.Register(build.Host);
        build.AddScene(GameScenes.Bootstrap, GameScenes.Bootstrap, "bootstrap", "scenes");
        build.AddScene(DemoScene.Name, DemoScene.Name, "demo", "scenes");
        build.AddTemplate("ui/DemoScreens", DemoUI.Screens, "ui", "ui");
        build.AddTemplate("ui/DemoTransitions", DemoUI.Transitions, "ui", "ui");
        build.AddTemplate("popups/" + PopupService.OneButtonPopup, PopupTemplates.Create(PopupService.OneButtonPopup, 1, vertical: false), "ui", "ui", "popups");
        build.AddTemplate("popups/" + PopupService.TwoButtonPopup, PopupTemplates.Create(PopupService.TwoButtonPopup, 2, vertical: false), "ui", "ui", "popups");
        build.AddTemplate("popups/" + PopupService.TwoButtonVerticalPopup, PopupTemplates.Create(PopupService.TwoButtonVerticalPopup, 2, vertical: true), "ui", "ui", "popups");
        build.AddData(MetadataKey, new DataPackageVersionSupport { minimumVersion = minimumVersion }, "metadata");
    }
}
