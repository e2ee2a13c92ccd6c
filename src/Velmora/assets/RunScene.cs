/*
 * Registers the run's scene and builds its objects afresh each time the scene is loaded. Register
 * first makes the obstacle templates available in the host's content, then stores a callback that
 * runs Build. Build lays the ground and creates the player, because the camera, scenery, ground
 * line, controls and director are all wired to that player or its controller. RunDirector retries
 * by loading its scene again by name, so the state of a new run comes from building everything
 * anew.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// The track of a whole endless run: a long straight flat ground with roadside pieces that keep pace with the
/// camera, the player, the obstacle-sequence chain that lays obstacles, coins and markers ahead of it, the
/// obstacle templates kept loaded, jump lines, the on-screen controls and the run's director.
/// </summary>
public static class RunScene
{
    public const string Name = "Run";

    public const float GroundLength = 40000f;
    public const float GroundWidth = 9f;
    public const float GroundStartZ = -60f;

    /// <summary>Where the chain lays its first sequence, ahead of the player's start.</summary>
    public const float ChainStartZ = 40f;

    public const string CrashMessageText = "<b>Crashed!</b>  Press any key to run again";

    private const float SceneryPitch = 4.5f;
    private const int SceneryRows = 40;

    private static readonly Color groundColor = Color.Green;
    private static readonly Color lineColor = new(236, 236, 222);
    private static readonly Color jumpLineColor = new(255, 255, 255, 170);
    private static readonly Color[] sceneryColors = [new(120, 130, 150), new(158, 124, 110), new(108, 142, 120), new(172, 162, 140)];
    private static readonly float[] sceneryHeights = [1.2f, 2.6f, 0.8f, 3.4f, 1.8f, 2.2f, 4.1f, 1.0f, 2.9f, 1.5f];

    /// <summary>A copy of the character's ground line, left where the character jumped.</summary>
    public static readonly Template JumpLine = new("Jump Line", root =>
    {
        LineRenderer line = root.AddComponent<LineRenderer>();
        line.width = 0.06f;
        line.color = jumpLineColor;
        // Only the line is set: start and end stay unset, unlike on the player's own ground line,
        // so a placed copy is not tied to the player or its shadow.
        root.AddComponent<PositionGroundLineController>().line = line;
    });

    /// <summary>Registers the scene and the content it makes by address.</summary>
    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        // Comes before the scene is registered, so the addresses handed out in Build are already
        // known to the content when a load runs it.
        ObstacleTemplates.Register(host.Content);
        host.Scenes.Register(Name, _ => Build(host));
    }

    private static void Build(EngineHost host)
    {
        // The block is 1 thick and centred at y = -0.5, so its top is at y = 0, the height the
        // scenery is also based on. In z it is centred at -60 + 20000 = 19940 and so runs from -60
        // to 39940.
        Block("Ground", new Vector3(0f, -0.5f, GroundStartZ + (GroundLength * 0.5f)), new Vector3(GroundWidth, 1f, GroundLength), groundColor, Layers.Terrain, isStatic: true);
        GameObject player = host.Instantiate(PlayerTemplate.Player);
        ThirdPersonCharacterControllerGUI controller = player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        BuildCamera(player);
        BuildScenery(player);
        BuildGroundLine(player);

        var chain = new GameObject("Obstacle Sequence Chain");
        chain.Transform.Position = new Vector3(0f, 0f, ChainStartZ);
        ObstacleSequenceChain sequences = chain.AddComponent<ObstacleSequenceChain>();
        sequences.markerTemplate = MarkerTemplate.Marker;
        // The chain and the generator each receive their own copy of the same address list, so a
        // later change to one does not reach the other.
        sequences.obstacleTemplateAddresses = [.. ObstacleTemplates.Addresses];
        ObstacleGenerator generator = chain.AddComponent<ObstacleGenerator>();
        generator.ObstacleTemplateAddresses.AddRange(ObstacleTemplates.Addresses);

        TrackControls.Build(host, controller);
        Canvas messages = UIBuilder.Canvas("Run Messages", host, sortOrder: 20);
        Label crashed = UIBuilder.Label("Crash Message", messages.Transform, new Vector2(900, 90), CrashMessageText, 40);
        var director = new GameObject("Run Director");
        RunDirector run = director.AddComponent<RunDirector>();
        // RunDirector subscribes to the player's obstacle hits in OnEnable and skips that when
        // player is null, so these fields must be set before OnEnable runs. Its Start then hides
        // the crash label, which is created visible.
        run.player = controller;
        run.crashMessage = crashed.GameObject;
    }

    private static void BuildCamera(GameObject player)
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        DemoFollowCamera follow = camera.AddComponent<DemoFollowCamera>();
        // Starts the camera at its following position. The offset is read from the component, so
        // the component has to be added first.
        camera.Transform.LocalPosition = player.Transform.Position + follow.offset;
        Camera lens = camera.AddComponent<Camera>();
        lens.fieldOfView = 60f;
        lens.farClip = 400f;
        follow.target = player.Transform;
    }

    /// <summary>Edge dashes and two rows of blocks on each side, moved ahead as the camera passes them.</summary>
    private static void BuildScenery(GameObject player)
    {
        var scenery = new GameObject("Scenery");
        TrackScenery leapfrog = scenery.AddComponent<TrackScenery>();
        leapfrog.follow = player.Transform;
        // The span is the full length of the rows, 40 × 4.5 = 180, so a row moved ahead by it
        // continues the spacing: row 0 goes from -60 to 120, which is 4.5 past row 39 at 115.5.
        leapfrog.span = SceneryRows * SceneryPitch;
        int n = 0;
        for (int row = 0; row < SceneryRows; row++)
        {
            float z = GroundStartZ + (row * SceneryPitch);
            for (int side = -1; side <= 1; side += 2)
            {
                // Centred at 0.01 and 0.02 high, the dash rests on the ground's top face. It is
                // 1.8 long in a pitch of 4.5, which leaves gaps of 2.7.
                Block($"Dash {row} {side}", new Vector3(side * 3.4f, 0.01f, z), new Vector3(0.14f, 0.02f, 1.8f), lineColor, Layers.Terrain, isStatic: false, solid: false)
                    .Transform.SetParent(scenery.Transform, worldPositionStays: true);
                for (int depth = 0; depth < 2; depth++)
                {
                    // Each row uses four blocks, so the heights repeat every five rows (20 blocks,
                    // twice through the ten heights). Forty rows hold whole repeats, and the
                    // pattern carries on unbroken when rows move ahead. With four colours, each of
                    // the four places in a row keeps one colour. The nearer block is cut to 60
                    // percent: block 0 is 1.2 × 0.6 = 0.72 high.
                    float height = sceneryHeights[n % sceneryHeights.Length] * (depth == 0 ? 0.6f : 1f);
                    // The centres lie 5.9 and 8.1 from the middle; at 1.6 wide, the nearer block
                    // begins at 5.1, clear of the ground's edge at 4.5.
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
        shadow.AddComponent<ShadowPoint>().target = player;
        var groundLine = new GameObject("Ground Line");
        groundLine.Transform.SetParent(player.Transform, worldPositionStays: false);
        LineRenderer line = groundLine.AddComponent<LineRenderer>();
        line.width = 0.04f;
        line.color = jumpLineColor;
        PositionGroundLineController follow = groundLine.AddComponent<PositionGroundLineController>();
        follow.line = line;
        // The line joins two live objects, the player and the shadow that ShadowPoint derives from
        // the player, so the shadow must exist before this wiring.
        follow.start = player;
        follow.end = shadow;
        CharacterJumpLinePlacer placer = groundLine.AddComponent<CharacterJumpLinePlacer>();
        placer.sourceLine = line;
        placer.lineTemplate = JumpLine;
    }

    /// <summary>
    /// Position and scale are set with no parent, so they are world values; callers that attach the
    /// block afterwards keep them with worldPositionStays. Pass isStatic as false for anything that
    /// moves later, as the scenery does, and solid as false to leave out the collider.
    /// </summary>
    private static GameObject Block(string name, Vector3 position, Vector3 scale, Color color, int layer, bool isStatic, bool solid = true)
    {
        var block = new GameObject(name) { Layer = layer };
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = scale;
        MeshRenderer renderer = block.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.isStatic = isStatic;
        if (solid)
        {
            block.AddComponent<BoxCollider>();
        }
        return block;
    }
}
