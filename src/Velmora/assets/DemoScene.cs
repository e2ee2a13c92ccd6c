using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// The track of a whole endless run, until the streamed world exists: a long straight flat ground with roadside
/// pieces that keep pace with the camera, the player's character with its touch controls and the HUD, the
/// obstacle-sequence chain that lays obstacles, coins and markers ahead of it (the obstacle templates kept loaded
/// meanwhile), jump lines where the character jumps, the cameras, sounds and effects. Its injector names the
/// player, the cameras and the chain, with which the scene shuffler starts a run when the menu's run button asks
/// for one; a crash brings up the revive screen (R revives at once).
/// </summary>
public static partial class DemoScene
{
    /// <summary>The gameplay scene's name and content address.</summary>
    public const string Name = Services.SceneShuffler.SceneName;

    public const float GroundLength = 40000f;
    public const float GroundWidth = 9f;
    public const float GroundStartZ = -30f;

    /// <summary>Where the chain lays its first sequence, ahead of the start line.</summary>
    public const float ChainStartZ = 40f;

    private const float SeamZ = 0f;
    private const float SceneryPitch = 4.5f;
    private const int SceneryRows = 44;

    private static readonly Color lineColor = new(236, 236, 222);
    private static readonly Color trailColor = new(120, 220, 255);
    private static readonly Color jumpLineColor = new(255, 255, 255, 170);
    private static readonly Color[] sceneryColors = [new(120, 130, 150), new(158, 124, 110), new(108, 142, 120), new(172, 162, 140)];

    // Scenery heights as a fixed pattern that looks irregular, so every run shows the same scene.
    private static readonly float[] sceneryHeights = [1.2f, 2.6f, 0.8f, 3.4f, 1.8f, 2.2f, 4.1f, 1.0f, 2.9f, 1.5f];

    /// <summary>A copy of the character's ground line, left where the character jumped.</summary>
    public static readonly Template JumpLine = new("Jump Line", root =>
    {
        LineRenderer line = root.AddComponent<LineRenderer>();
        line.width = 0.06f;
        line.color = jumpLineColor;
        root.AddComponent<PositionGroundLineController>().line = line;
    });

    /// <summary>Registers the track and the obstacle templates it lays out by address.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (!host.Content.Contains(ObstacleTemplates.Addresses[0]))
        {
            ObstacleTemplates.Register(host.Content);
        }
        host.Scenes.Register(Name, scene => Build(host));
    }

    private static void Build(EngineHost host)
    {
        BuildGround();
        GameObject player = host.Instantiate(PlayerTemplate.Player);
        var controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        host.Instantiate(PlayerSoundsAndEffects.Player, player.Transform);
        host.Instantiate(PlayerSoundsAndEffects.Effects);
        BuildScenery(player);
        BuildGroundLine(player);

        var chain = new GameObject("Obstacle Sequence Chain");
        chain.Transform.Position = new Vector3(0f, 0f, ChainStartZ);
        ObstacleSequenceChain sequences = chain.AddComponent<ObstacleSequenceChain>();
        sequences.markerTemplate = MarkerTemplate.Marker;
        sequences.obstacleTemplateAddresses = [.. ObstacleTemplates.Addresses];
        // The run's start switches the chain on; the generator loads the templates meanwhile.
        sequences.Enabled = false;
        chain.AddComponent<ObstacleGenerator>().ObstacleTemplateAddresses.AddRange(ObstacleTemplates.Addresses);

        Canvas runScreen = TrackControls.Build(host, controller);
        GameHUD.Build(runScreen.Transform);
        runScreen.GameObject.SetActive(false);

        var run = new GameObject("Track Run");
        TrackRun track = run.AddComponent<TrackRun>();
        track.controller = controller;
        track.runScreen = runScreen.GameObject;
        track.startPosition = player.Transform.Position;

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
        injector.obstacleSequenceChain = sequences;
        injector.mainMenuCameraSwitch = menuCameras.GetComponent<CustomCameraBlendList>();
    }

    private static void BuildGround()
    {
        // Two pieces meeting under the start line, so the character stands on both at once from the beginning: the
        // physics engine sizes its contact buffers then, instead of when two contacts first meet in the middle of a run.
        float endZ = GroundStartZ + GroundLength;
        Block("Ground Start", new Vector3(0f, -0.25f, (GroundStartZ + SeamZ) * 0.5f), new Vector3(GroundWidth, 0.5f, SeamZ - GroundStartZ), Color.Green, Layers.Terrain, isStatic: true);
        Block("Ground", new Vector3(0f, -0.25f, (SeamZ + endZ) * 0.5f), new Vector3(GroundWidth, 0.5f, endZ - SeamZ), Color.Green, Layers.Terrain, isStatic: true);
    }

    /// <summary>
    /// Edge dashes and two rows of blocks on each side, moved ahead as the character passes them: not static,
    /// since they move, and a few hundred of them line the whole endless track.
    /// </summary>
    private static void BuildScenery(GameObject player)
    {
        var scenery = new GameObject("Scenery");
        TrackScenery leapfrog = scenery.AddComponent<TrackScenery>();
        leapfrog.follow = player.Transform;
        leapfrog.span = SceneryRows * SceneryPitch;
        int n = 0;
        for (int row = 0; row < SceneryRows; row++)
        {
            float z = GroundStartZ + (row * SceneryPitch);
            for (int side = -1; side <= 1; side += 2)
            {
                Block($"Dash {row} {side}", new Vector3(side * 3.4f, 0.01f, z), new Vector3(0.14f, 0.02f, 1.8f), lineColor, Layers.Terrain, isStatic: false, solid: false)
                    .Transform.SetParent(scenery.Transform, worldPositionStays: true);
                for (int depth = 0; depth < 2; depth++)
                {
                    float height = sceneryHeights[n % sceneryHeights.Length] * (depth == 0 ? 0.6f : 1f);
                    float x = side * ((GroundWidth * 0.5f) + 1.4f + (depth * 2.2f));
                    Block($"Scenery {n}", new Vector3(x, height * 0.5f, z + (depth * 2.2f)), new Vector3(1.6f, height, 1.6f), sceneryColors[n % sceneryColors.Length], Layers.Default, isStatic: false, solid: false)
                        .Transform.SetParent(scenery.Transform, worldPositionStays: true);
                    n++;
                }
            }
        }
    }

    /// <summary>A line from the character down to its shadow on the ground, which the jump lines copy.</summary>
    private static void BuildGroundLine(GameObject player)
    {
        var shadow = new GameObject("Player Shadow");
        shadow.AddComponent<ShadowPoint>().target = player.Transform;
        var groundLine = new GameObject("Ground Line");
        groundLine.Transform.SetParent(player.Transform, worldPositionStays: false);
        LineRenderer line = groundLine.AddComponent<LineRenderer>();
        line.width = 0.04f;
        line.color = jumpLineColor;
        PositionGroundLineController follow = groundLine.AddComponent<PositionGroundLineController>();
        follow.line = line;
        follow.start = player;
        follow.end = shadow;
        CharacterJumpLinePlacer placer = groundLine.AddComponent<CharacterJumpLinePlacer>();
        placer.sourceLine = line;
        placer.lineTemplate = JumpLine;
    }
}
