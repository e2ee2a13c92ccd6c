using System.Numerics;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.SectorShuffler;

namespace Velmora.Assets;

/// <summary>
/// The streamed world of the track: three themes (meadow, desert canyon, snowy night), each with opening,
/// middle and closing sectors, neutral sectors between them, and the landmark regions some middle sectors carry.
/// Templates are registered by content address and region scenes by name; the world object names them only by
/// address.
/// </summary>
public static class WorldContent
{
    public const string Start = "Sectors/Start";
    public const string Filler = "Sectors/Intermediate";
    public const string FillerStones = "Sectors/IntermediateStones";

    /// <summary>The start sector reaches this far back behind the start line, so the camera never sees its edge.</summary>
    public const float StartBehind = 40f;

    private static readonly (string Address, ThemeLook Look, int Seed, Action<SectorBuilder> Dress)[] dressings =
    [
        ("Meadow/Open", ThemeLook.Meadow, 11, b => { WorldSectors.Gate(b, new(120, 84, 52), new(150, 104, 64), new(230, 90, 90)); WorldSectors.Trees(b); b.Atmosphere(); }),
        ("Meadow/Orchard", ThemeLook.Meadow, 12, WorldSectors.Trees),
        ("Meadow/Fields", ThemeLook.Meadow, 13, b => { WorldSectors.Fences(b); WorldSectors.Flowers(b); WorldSectors.Rocks(b, 3); }),
        ("Meadow/Village", ThemeLook.Meadow, 14, b => { WorldSectors.Fences(b); b.Region(Landmarks.Village, new Vector3(0f, 0f, 20f), new Vector3(50f, 16f, 40f)); }),
        ("Meadow/Bridge", ThemeLook.Meadow, 15, b => { WorldSectors.Trees(b); b.Region(Landmarks.Bridge, new Vector3(0f, 0f, 20f), new Vector3(60f, 14f, 8f)); }),
        ("Meadow/Close", ThemeLook.Meadow, 16, b => { WorldSectors.Flowers(b); WorldSectors.Rocks(b, 5); }),
        ("Desert/Open", ThemeLook.Desert, 21, b => { WorldSectors.Gate(b, new(170, 96, 60), new(120, 70, 44), new(240, 190, 80)); WorldSectors.Cacti(b, 6); b.Atmosphere(); }),
        ("Desert/Canyon", ThemeLook.Desert, 22, WorldSectors.Canyon),
        ("Desert/Dunes", ThemeLook.Desert, 23, b => { WorldSectors.Rocks(b, 10); WorldSectors.Cacti(b, 6); }),
        ("Desert/Arch", ThemeLook.Desert, 24, b => { WorldSectors.Cacti(b, 4); b.Region(Landmarks.RockArch, new Vector3(0f, 0f, 20f), new Vector3(30f, 18f, 8f)); }),
        ("Desert/Close", ThemeLook.Desert, 25, b => WorldSectors.Rocks(b, 6)),
        ("Snow/Open", ThemeLook.Snow, 31, b => { WorldSectors.Gate(b, new(90, 96, 120), new(200, 210, 230), new(255, 214, 110)); WorldSectors.Lamps(b); b.Atmosphere(); }),
        ("Snow/Forest", ThemeLook.Snow, 32, WorldSectors.Pines),
        ("Snow/Drifts", ThemeLook.Snow, 33, b => { WorldSectors.SnowMounds(b, 10); WorldSectors.Lamps(b); }),
        ("Snow/Tower", ThemeLook.Snow, 34, b => { WorldSectors.Pines(b); b.Region(Landmarks.Tower, new Vector3(0f, 0f, 20f), new Vector3(40f, 30f, 20f)); }),
        ("Snow/Close", ThemeLook.Snow, 35, b => { WorldSectors.SnowMounds(b, 6); WorldSectors.Lamps(b); }),
        (Filler, ThemeLook.Neutral, 41, WorldSectors.Stones),
        (FillerStones, ThemeLook.Neutral, 42, b => WorldSectors.Rocks(b, 12)),
    ];

    /// <summary>Every sector template under its content address, but the start sector.</summary>
    public static IReadOnlyList<(string Address, Template Template)> Sectors { get; } =
        [.. dressings.Select(d => (d.Address, SectorBuilder.Template(d.Address, d.Look, d.Seed, d.Dress)))];

    public static IReadOnlyList<SectorTheme> Themes { get; } =
    [
        Theme("Meadow", "Meadow/Open", ["Meadow/Orchard", "Meadow/Fields", "Meadow/Village", "Meadow/Bridge"], "Meadow/Close"),
        Theme("Desert Canyon", "Desert/Open", ["Desert/Canyon", "Desert/Dunes", "Desert/Arch"], "Desert/Close"),
        Theme("Snowy Night", "Snow/Open", ["Snow/Forest", "Snow/Drifts", "Snow/Tower"], "Snow/Close"),
    ];

    /// <summary>The sector the track begins with (and begins again with after the chain has been cleared).</summary>
    public static readonly Template StartSector = SectorBuilder.Template(Start, ThemeLook.Start, 1, StartDress, SectorBuilder.Length * 2);

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        foreach ((string address, Template template) in Sectors)
        {
            host.Content.Register(address, template);
        }
        host.Content.Register(Start, StartSector);
        foreach ((string address, Action<Transform> build) in Landmarks.All)
        {
            host.Scenes.Register(address, _ => Landmarks.BuildScene(address, build));
            host.Content.RegisterScene(address, address);
        }
    }

    /// <summary>Adds the sectors and the landmark scenes to a content build, each under its address.</summary>
    public static void Describe(ContentBuild build)
    {
        ArgumentNullException.ThrowIfNull(build);
        foreach ((string address, Template template) in Sectors)
        {
            build.AddTemplate(address, template, "world", "sectors");
        }
        foreach ((string address, _) in Landmarks.All)
        {
            build.AddScene(address, address, "regions", "regions");
        }
    }

    /// <summary>The world object of the track: its sector shuffler, off until a run begins, with the start sector in place.</summary>
    public static SectorShuffler.SectorShuffler Build(EngineHost host)
    {
        var world = new GameObject("World");
        world.SetActive(false);
        // The chain begins behind the start line; an initial sector placed at the world's origin begins there too.
        world.Transform.Position = new Vector3(0f, 0f, -StartBehind);
        world.AddComponent<AtmosphereBlender>();
        SectorShuffler.SectorShuffler shuffler = world.AddComponent<SectorShuffler.SectorShuffler>();
        shuffler.Enabled = false;
        shuffler.themes.AddRange(Themes);
        shuffler.intermediateSectors.Add(new AssetReference { address = Filler });
        shuffler.intermediateSectors.Add(new AssetReference { address = FillerStones });
        shuffler.initial = StartSector;
        // Placed in the scene by hand, so the character has ground before the first run begins.
        GameObject start = host.Instantiate(StartSector, world.Transform);
        shuffler.sectors.Add(start.GetComponent<Sector>()!);
        world.SetActive(true);
        return shuffler;
    }

    private static void StartDress(SectorBuilder b)
    {
        WorldSectors.Stones(b);
        b.Atmosphere(blendSeconds: 0.5f);
    }

    private static SectorTheme Theme(string name, string opening, List<string> middles, string closing) => new()
    {
        name = name,
        beginSectorAddresses = [opening],
        middleSectorAddresses = middles,
        endSectorAddresses = [closing],
    };
}
