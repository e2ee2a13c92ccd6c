using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// A stand-in scene until the game's own exist, with something of every engine piece in it: a physics runner
/// that jumps boxes and lands on platforms by itself, a trigger gate that flashes, a wall that ends the run,
/// coins and signs as billboards, a trail line, landing dust, outlines and a few hundred static scenery blocks.
/// </summary>
public static partial class DemoScene
{
    public const string Name = "Demo";

    public const float GroundLength = 150f;
    public const float GroundWidth = 9f;
    public const float GroundStartZ = -30f;

    /// <summary>Front face of the wall that ends each run.</summary>
    public const float WallZ = 92f;

    public const float GateZ = 59f;

    private const float SeamZ = 3f;

    private static readonly Color runnerColor = new(150, 90, 210);
    private static readonly Color visorColor = new(40, 36, 60);
    private static readonly Color lineColor = new(236, 236, 222);
    private static readonly Color gateColor = new(70, 90, 200);
    private static readonly Color wallColor = new(150, 104, 86);
    private static readonly Color trailColor = new(120, 220, 255);
    private static readonly Color dustColor = new(235, 225, 200, 230);
    private static readonly Color[] sceneryColors = [new(120, 130, 150), new(158, 124, 110), new(108, 142, 120), new(172, 162, 140)];

    // Obstacles as (front z, depth, height): boxes to clear and platforms to land on, in the order the runner meets them.
    private static readonly (float Front, float Depth, float Height)[] obstacles =
    [
        (10f, 9f, 1f),
        (28f, 1f, 0.8f),
        (42f, 9f, 1.2f),
        (66f, 1.2f, 0.9f),
        (80f, 1f, 0.7f),
    ];

    private static readonly Color[] obstacleColors = [Color.Blue, Color.Red, Color.Yellow, Color.Orange, Color.Red];

    // Scenery heights as a fixed pattern that looks irregular, so every run shows the same scene.
    private static readonly float[] sceneryHeights = [1.2f, 2.6f, 0.8f, 3.4f, 1.8f, 2.2f, 4.1f, 1.0f, 2.9f, 1.5f];

    public static void Register(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Scenes.Register(Name, Build);
    }

    private static void Build(Scene _)
    {
        BuildGround();
        BuildScenery();
        for (int i = 0; i < obstacles.Length; i++)
        {
            (float front, float depth, float height) = obstacles[i];
            Block($"Obstacle {i}", new Vector3(0f, height * 0.5f, front + (depth * 0.5f)), new Vector3(2.2f, height, depth), obstacleColors[i], Layers.Obstacle, isStatic: true);
        }
        GameObject wall = Block("Wall", new Vector3(0f, 2f, WallZ + 0.5f), new Vector3(GroundWidth, 4f, 1f), wallColor, Layers.Default, isStatic: true);
        BuildGate();
        GameObject runner = BuildRunner(wall);
        BuildBillboards();

        var trail = new GameObject("Trail");
        LineRenderer line = trail.AddComponent<LineRenderer>();
        line.color = trailColor;
        line.width = 0.07f;
        DemoTrail tracer = trail.AddComponent<DemoTrail>();
        tracer.target = runner.Transform;
        tracer.offset = new Vector3(0f, -0.6f, 0f);

        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        DemoFollowCamera follow = camera.AddComponent<DemoFollowCamera>();
        camera.Transform.LocalPosition = runner.Transform.Position + follow.offset;
        camera.AddComponent<Camera>().fieldOfView = 60f;
        follow.target = runner.Transform;
    }

    private static void BuildGround()
    {
        // Two pieces meeting just ahead of the start, so the runner soon stands on both at once: the physics engine
        // sizes its contact buffers then, instead of when two contacts first meet in the middle of a run.
        float endZ = GroundStartZ + GroundLength;
        Block("Ground Start", new Vector3(0f, -0.25f, (GroundStartZ + SeamZ) * 0.5f), new Vector3(GroundWidth, 0.5f, SeamZ - GroundStartZ), Color.Green, Layers.Terrain, isStatic: true);
        Block("Ground", new Vector3(0f, -0.25f, (SeamZ + endZ) * 0.5f), new Vector3(GroundWidth, 0.5f, endZ - SeamZ), Color.Green, Layers.Terrain, isStatic: true);
        // Dashed edge lines give the eye something to measure speed against.
        for (float z = GroundStartZ + 2f; z < GroundStartZ + GroundLength; z += 4f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                Block($"Dash {z} {side}", new Vector3(side * 3.4f, 0.01f, z), new Vector3(0.14f, 0.02f, 1.8f), lineColor, Layers.Terrain, isStatic: true, solid: false);
            }
        }
    }

    /// <summary>Two rows of blocks on each side of the track: static, so the renderer merges them.</summary>
    private static void BuildScenery()
    {
        int n = 0;
        for (float z = GroundStartZ; z < GroundStartZ + GroundLength; z += 4.5f)
        {
            for (int side = -1; side <= 1; side += 2)
            {
                for (int row = 0; row < 2; row++)
                {
                    float height = sceneryHeights[n % sceneryHeights.Length] * (row == 0 ? 0.6f : 1f);
                    float x = side * (GroundWidth * 0.5f + 1.4f + (row * 2.2f));
                    Block($"Scenery {n}", new Vector3(x, height * 0.5f, z + (row * 2.2f)), new Vector3(1.6f, height, 1.6f), sceneryColors[n % sceneryColors.Length], Layers.Default, isStatic: true, solid: false);
                    n++;
                }
            }
        }
    }

    private static void BuildGate()
    {
        var gate = new GameObject("Gate") { Layer = Layers.Marker };
        gate.Transform.LocalPosition = new Vector3(0f, 0f, GateZ);
        BoxCollider opening = gate.AddComponent<BoxCollider>();
        opening.isTrigger = true;
        opening.size = new Vector3(3.2f, 3f, 0.6f);
        opening.center = new Vector3(0f, 1.5f, 0f);
        Part(gate, "Left Post", new Vector3(-1.8f, 1.6f, 0f), new Vector3(0.4f, 3.2f, 0.4f), gateColor);
        Part(gate, "Right Post", new Vector3(1.8f, 1.6f, 0f), new Vector3(0.4f, 3.2f, 0.4f), gateColor);
        Part(gate, "Lintel", new Vector3(0f, 3.4f, 0f), new Vector3(4f, 0.4f, 0.4f), gateColor);
        Outline outline = gate.AddComponent<Outline>();
        outline.color = Color.White;
        outline.width = 0.1f;
        outline.shown = false;
        gate.AddComponent<AudioSource>();
        gate.AddComponent<DemoGate>().flashColor = Color.Yellow;
    }

    private static GameObject BuildRunner(GameObject wall)
    {
        var runner = new GameObject("Runner") { Tag = Tags.Player, Layer = Layers.Character };
        runner.Transform.LocalPosition = new Vector3(0f, 0.95f, 0f);
        Rigidbody body = runner.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        CapsuleCollider capsule = runner.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        Part(runner, "Body", Vector3.Zero, new Vector3(0.8f, 1f, 0.8f), runnerColor, PrimitiveMesh.Cylinder);
        Part(runner, "Head", new Vector3(0f, 0.5f, 0f), new Vector3(0.8f), runnerColor, PrimitiveMesh.Sphere);
        Part(runner, "Feet", new Vector3(0f, -0.5f, 0f), new Vector3(0.8f), runnerColor, PrimitiveMesh.Sphere);
        Part(runner, "Visor", new Vector3(0f, 0.5f, 0.34f), new Vector3(0.5f, 0.14f, 0.16f), visorColor);
        Outline outline = runner.AddComponent<Outline>();
        outline.color = Color.White;
        outline.width = 0.05f;

        var dustObject = new GameObject("Dust");
        dustObject.Transform.SetParent(runner.Transform, worldPositionStays: false);
        dustObject.Transform.LocalPosition = new Vector3(0f, -0.85f, 0f);
        ParticleEmitter dust = dustObject.AddComponent<ParticleEmitter>();
        dust.playOnEnable = false;
        dust.maxParticles = 48;
        dust.burstCount = 18;
        dust.lifetime = 0.55f;
        dust.speed = 2.6f;
        dust.spreadAngle = 75f;
        dust.gravity = 0.35f;
        dust.startColor = dustColor;
        dust.endColor = dustColor.WithAlpha(0);
        dust.startSize = 0.38f;
        dust.endSize = 0.1f;

        runner.AddComponent<AudioSource>();
        DemoRunner run = runner.AddComponent<DemoRunner>();
        run.wall = wall;
        run.landingDust = dust;
        return runner;
    }
}
