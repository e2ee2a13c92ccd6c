using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;
using Velmora.RageLevels;

namespace Velmora;

/// <summary>
/// The test track, until the generated world exists: obstacle boxes to jump and coins along the jumps on the
/// streamed, themed world, the player's character with its touch controls and the HUD (and a region loader, so
/// landmarks appear beside the track), a follow camera that the running ambience is heard from, the player's
/// sounds and effects, and the effects left where things happen. Every obstacle flown over counts as a
/// hit marker, so jumps and coins raise the rage. Its injector names the player and the cameras, with which the
/// scene shuffler starts a run when the menu's run button (or the autopilot, if nobody presses it) asks for one; a
/// crash stops the character until R (or the autopilot) revives it; the finish starts the next run.
/// </summary>
public static partial class DemoScene
{
    /// <summary>The gameplay scene's name and content address.</summary>
    public const string Name = Services.SceneShuffler.SceneName;

    /// <summary>Long enough for a run of two minutes at the base speed, so a measured stretch holds no new run.</summary>
    public const float TrackLength = 800f;
    public const float GroundWidth = SectorBuilder.TrackWidth;

    /// <summary>The box around the character within which landmark regions are loaded: far ahead, and behind.</summary>
    public static readonly Vector3 RegionReach = new(80f, 60f, 320f);

    private const float ObstacleWidth = 2.2f;
    private const float CloseMargin = 0.3f;
    private const float FlyOverHeight = 8f;
    private const float FirstObstacleZ = 30f;

    private static readonly Color trailColor = new(120, 220, 255);
    private static readonly Color[] obstacleColors = [Color.Blue, Color.Red, Color.Yellow, Color.Orange];

    // The boxes of one stretch as (gap before it, depth, height), repeated down the track.
    private static readonly (float Gap, float Depth, float Height)[] pattern =
    [
        (0f, 0.6f, 1f), (22f, 1.2f, 0.8f), (20f, 0.5f, 1.2f), (26f, 2f, 0.9f), (18f, 0.8f, 1.1f), (24f, 0.5f, 0.8f),
    ];

    /// <summary>The obstacle boxes of the track, in the order the character meets them.</summary>
    public static IReadOnlyList<TrackObstacle> Obstacles { get; } = LayOut();

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        WorldContent.Register(host);
        host.Scenes.Register(Name, scene => Build(host));
    }

    private static void Build(EngineHost host)
    {
        SectorShuffler.SectorShuffler world = WorldContent.Build(host);
        Block("Finish", new Vector3(0f, 0.02f, TrackLength), new Vector3(GroundWidth, 0.03f, 0.6f), Color.White, Layers.Terrain, isStatic: true, solid: false);
        for (int i = 0; i < Obstacles.Count; i++)
        {
            BuildObstacle(i, Obstacles[i]);
        }
        GameObject coins = BuildCoins();

        GameObject player = host.Instantiate(PlayerTemplate.Player);
        var controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        var motor = player.GetComponent<ThirdPersonCharacter>()!;
        host.Instantiate(PlayerSoundsAndEffects.Player, player.Transform);
        host.Instantiate(PlayerSoundsAndEffects.Effects);

        Canvas runScreen = TrackControls.Build(host, controller);
        GameHUD.Build(runScreen.Transform);
        runScreen.GameObject.SetActive(false);

        var run = new GameObject("Track Run");
        run.AddComponent<TrackMarkers>();
        TrackRun track = run.AddComponent<TrackRun>();
        track.controller = controller;
        track.runScreen = runScreen.GameObject;
        track.coins = coins;
        track.startPosition = player.Transform.Position;
        track.finishZ = TrackLength;
        track.world = world;

        RegionLoader.RegionLoader regions = player.AddComponent<RegionLoader.RegionLoader>();
        regions.extents = RegionReach;

        Autopilot autopilot = player.AddComponent<Autopilot>();
        autopilot.controller = controller;
        autopilot.character = motor;
        autopilot.body = controller.rigidbody;

        var trail = new GameObject("Trail");
        LineRenderer line = trail.AddComponent<LineRenderer>();
        line.color = trailColor;
        line.width = 0.07f;
        DemoTrail tracer = trail.AddComponent<DemoTrail>();
        tracer.target = player.Transform;
        tracer.offset = new Vector3(0f, 0.3f, 0f);

        (GameObject menuCameras, GameObject followCamera) = TrackCameras.Build(player);
        track.followCamera = followCamera;

        // What the scene shuffler starts a run with.
        Injector injector = new GameObject("Injector").AddComponent<Injector>();
        injector.player = controller;
        injector.followCamera = followCamera;
        injector.sectorShuffler = world;
        injector.mainMenuCameraSwitch = menuCameras.GetComponent<CustomCameraBlendList>();
    }

    private static List<TrackObstacle> LayOut()
    {
        var laid = new List<TrackObstacle>();
        float z = FirstObstacleZ;
        for (int i = 0; ; i++)
        {
            (float gap, float depth, float height) = pattern[i % pattern.Length];
            z += i == 0 ? 0f : gap + laid[^1].Depth;
            if (z + depth > TrackLength - 20f)
            {
                return laid;
            }
            laid.Add(new TrackObstacle(z, depth, height));
        }
    }

    /// <summary>A solid box with a close-contact volume a little larger around it and a fly-over column above it.</summary>
    private static void BuildObstacle(int index, TrackObstacle obstacle)
    {
        var root = new GameObject($"Obstacle {index}") { Layer = Layers.Obstacle };
        root.Transform.LocalPosition = new Vector3(0f, obstacle.Height * 0.5f, obstacle.Front + (obstacle.Depth * 0.5f));
        root.AddComponent<Obstacle>();
        var size = new Vector3(ObstacleWidth, obstacle.Height, obstacle.Depth);
        GameObject box = Block("Box", Vector3.Zero, size, obstacleColors[index % obstacleColors.Length], Layers.Obstacle, isStatic: true);
        box.Transform.SetParent(root.Transform, worldPositionStays: false);
        Volume(root, "Close", Vector3.Zero, size + new Vector3(2 * CloseMargin)).AddComponent<PlayerFlyCloseDetector>();
        Volume(root, "Fly Over", new Vector3(0f, (obstacle.Height * 0.5f) + (FlyOverHeight * 0.5f), 0f), new Vector3(ObstacleWidth, FlyOverHeight, obstacle.Depth)).AddComponent<PlayerFlyThroughDetector>();
    }
}
