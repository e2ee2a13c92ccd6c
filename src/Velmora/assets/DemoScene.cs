using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// The track of a whole endless run: the streamed, themed world (a straight flat track, with a region loader on
/// the character so landmarks appear beside it), the player's character with its touch controls and the HUD, the
/// obstacle-sequence chain that lays obstacles, coins and markers ahead of it (the obstacle templates kept loaded
/// meanwhile), jump lines where the character jumps, the cameras, sounds and effects. Its injector names the
/// player, the cameras, the chain and the world, with which the scene shuffler starts a run when the menu's run
/// button asks for one; a crash brings up the revive screen (R revives at once).
/// </summary>
public static partial class DemoScene
{
    /// <summary>The gameplay scene's name and content address.</summary>
    public const string Name = Services.SceneShuffler.SceneName;

    public const float GroundWidth = SectorBuilder.TrackWidth;

    /// <summary>Where the chain lays its first sequence, ahead of the start line.</summary>
    public const float ChainStartZ = 40f;

    /// <summary>The box around the character within which landmark regions are loaded: far ahead, and behind.</summary>
    public static readonly Vector3 RegionReach = new(80f, 60f, 320f);

    private static readonly Color trailColor = new(120, 220, 255);
    private static readonly Color jumpLineColor = new(255, 255, 255, 170);

    /// <summary>A copy of the character's ground line, left where the character jumped.</summary>
    public static readonly Template JumpLine = new("Jump Line", root =>
    {
        LineRenderer line = root.AddComponent<LineRenderer>();
        line.width = 0.06f;
        line.color = jumpLineColor;
        root.AddComponent<PositionGroundLineController>().line = line;
    });

    /// <summary>Registers the track, its world and the obstacle templates it lays out by address.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        WorldContent.Register(host);
        if (!host.Content.Contains(ObstacleTemplates.Addresses[0]))
        {
            ObstacleTemplates.Register(host.Content);
        }
        host.Scenes.Register(Name, scene => Build(host));
    }

    private static void Build(EngineHost host)
    {
        SectorShuffler.SectorShuffler world = WorldContent.Build(host);
        GameObject player = host.Instantiate(PlayerTemplate.Player);
        var controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        host.Instantiate(PlayerSoundsAndEffects.Player, player.Transform);
        host.Instantiate(PlayerSoundsAndEffects.Effects);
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
        // The touch buttons belong to the run's screen: the pause, revive and scores screens dim the HUD, and
        // nothing of the buttons shows or takes a press under them, nor do the keys that stand for them.
        Button jump = runScreen.Transform.Find(TrackControls.JumpButton)!.GameObject.GetComponent<Button>()!;
        Button land = runScreen.Transform.Find(TrackControls.LandButton)!.GameObject.GetComponent<Button>()!;
        ScreenBoundObjects buttons = runScreen.GameObject.AddComponent<ScreenBoundObjects>();
        buttons.screenName = RunFlowScreens.Run;
        buttons.targets = [jump.GameObject, land.GameObject];
        CharacterKeyBindings keys = player.GetComponent<CharacterKeyBindings>()!;
        keys.jumpButton = jump;
        keys.landButton = land;
        runScreen.GameObject.SetActive(false);

        var run = new GameObject("Track Run");
        TrackRun track = run.AddComponent<TrackRun>();
        track.controller = controller;
        track.runScreen = runScreen.GameObject;
        track.startPosition = player.Transform.Position;
        track.world = world;

        RegionLoader.RegionLoader regions = player.AddComponent<RegionLoader.RegionLoader>();
        regions.extents = RegionReach;

        var trail = new GameObject("Trail");
        LineRenderer line = trail.AddComponent<LineRenderer>();
        line.color = trailColor;
        line.width = 0.07f;
        DemoTrail tracer = trail.AddComponent<DemoTrail>();
        tracer.target = player.Transform;
        tracer.offset = new Vector3(0f, 0.3f, 0f);

        (CustomCameraBlendList menuCameras, CustomCameraBlendList merchantCameras, GameObject followCamera) = TrackCameras.Build(player);
        track.followCamera = followCamera;

        // What the scene shuffler starts a run with.
        Injector injector = new GameObject("Injector").AddComponent<Injector>();
        injector.player = controller;
        injector.followCamera = followCamera;
        injector.obstacleSequenceChain = sequences;
        injector.sectorShuffler = world;
        injector.mainMenuCameraSwitch = menuCameras;
        injector.merchantCameraSwitch = merchantCameras;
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
