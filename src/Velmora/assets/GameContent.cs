using System.Reflection;
using Velmora.Assets;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.UI;
using Velmora.Services;
using Velmora.Services.RemoteData;

namespace Velmora;

/// <summary>
/// The game's content as a release: its scenes, its templates and the version record, under their content
/// addresses, in the bundles the content builder packs. Every template the game keeps in a static field is part
/// of it, at the address "Class/Field" in the bundle of its class, so a template one of them refers to always
/// has an address.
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
        types.RegisterData<DataPackageIdentifier>();
    }

    /// <summary>Adds every scene and template of the game to <paramref name="build"/>; the release asks for at least <paramref name="minimumVersion"/>.</summary>
    public static void Describe(ContentBuild build, string minimumVersion)
    {
        ArgumentNullException.ThrowIfNull(build);
        GameScenes.Register(build.Host);
        DemoScene.Register(build.Host);
        build.AddScene(GameScenes.Bootstrap, GameScenes.Bootstrap, "bootstrap", "scenes");
        build.AddScene(DemoScene.Name, DemoScene.Name, "demo", "scenes");
        WorldContent.Describe(build);
        foreach ((string address, Template template, string group) in StaticTemplates())
        {
            build.AddTemplate(address, template, group, group);
        }
        foreach ((string name, int buttons, bool vertical) in Popups)
        {
            build.AddTemplate("popups/" + name, PopupTemplates.Create(name, buttons, vertical), "popups", "popups");
        }
        build.AddData(MetadataKey, new DataPackageVersionSupport { minimumVersion = minimumVersion }, "metadata");
    }

    private static readonly (string Name, int Buttons, bool Vertical)[] Popups =
    [
        (PopupService.OneButtonPopup, 1, false),
        (PopupService.TwoButtonPopup, 2, false),
        (PopupService.TwoButtonVerticalPopup, 2, true),
    ];

    /// <summary>The templates in public static fields of the game's public classes, by class then declaration.</summary>
    public static IEnumerable<(string Address, Template Template, string Group)> StaticTemplates() =>
        typeof(GameContent).Assembly.GetExportedTypes()
            .OrderBy(t => t.FullName, StringComparer.Ordinal)
            .SelectMany(type => type.GetFields(BindingFlags.Public | BindingFlags.Static)
                .Where(f => f.FieldType == typeof(Template) && f.IsInitOnly)
                .OrderBy(f => f.MetadataToken)
                .Select(f => ($"{type.Name}/{f.Name}", (Template)f.GetValue(null)!, type.Name.ToLowerInvariant())));
}
