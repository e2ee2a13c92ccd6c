using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Benchmarks;

/// <summary>
/// A run's physics: ground, 300 static boxes (100 obstacles the runner is set to pass through, 100 coin triggers,
/// 100 wide marker triggers) and one dynamic capsule running forward at 10 m/s, wrapped back to the start.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmark
{
    private const int RaysPerInvoke = 100;

    private readonly Vector3[] rayOrigins = new Vector3[RaysPerInvoke];
    private HeadlessHost host = null!;
    private PhysicsWorld physics = null!;
    private Runner runner = null!;
    private int mask;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        physics = host.Engine.Physics;
        Box("ground", new Vector3(0, -0.5f, 50), new Vector3(10, 1, 120), Layers.Terrain, false);
        for (int i = 0; i < 100; i++)
        {
            Box($"obstacle {i}", new Vector3((i % 3) - 1, 0.5f, i), new Vector3(0.8f, 1, 0.3f), Layers.Obstacle, false);
            Box($"coin {i}", new Vector3((i % 3) - 1, 1.2f, i + 0.5f), new Vector3(0.3f, 0.3f, 0.2f), Layers.Coin, true);
            Box($"marker {i}", new Vector3(0, 2.5f, i + 0.25f), new Vector3(6, 5, 0.5f), Layers.Marker, true);
        }
        physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle);

        var character = new GameObject("runner");
        character.Transform.Position = new Vector3(0, 0.95f, 0);
        var body = character.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        var capsule = character.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        runner = character.AddComponent<Runner>();

        mask = ~Layers.MaskOf(Layers.Terrain);
        for (int i = 0; i < RaysPerInvoke; i++)
        {
            rayOrigins[i] = new Vector3((i % 3) - 1, 0.5f, i * 0.8f);
        }
        host.StepFixed(200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (runner.entered == 0)
        {
            throw new InvalidOperationException("The runner never passed through a trigger; the scene measures nothing.");
        }
        host.Dispose();
    }

    /// <summary>One physics step with its trigger query and messages (the runner wraps as in a frame).</summary>
    [Benchmark]
    public void Step()
    {
        physics.Step(0.02f);
        runner.Wrap();
    }

    /// <summary>A 20 m forward ray against the boxes, triggers skipped; figures are per ray.</summary>
    [Benchmark(OperationsPerInvoke = RaysPerInvoke)]
    public int Raycast()
    {
        int hits = 0;
        foreach (Vector3 origin in rayOrigins)
        {
            if (physics.Raycast(origin, Vector3.UnitZ, 20, mask, QueryTriggerInteraction.Ignore, out _))
            {
                hits++;
            }
        }
        return hits;
    }

    /// <summary>A whole headless frame (one fixed step at 50 Hz frames) with the physics scene running.</summary>
    [Benchmark]
    public void Frame()
    {
        host.Clock.Advance(0.02);
        host.Engine.RunFrame();
    }

    private static void Box(string name, Vector3 position, Vector3 size, int layer, bool trigger)
    {
        var box = new GameObject(name) { Layer = layer };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.size = size;
        collider.isTrigger = trigger;
    }

    /// <summary>Keeps running forward and starts over at the end of the boxes; counts what it passes through.</summary>
    private sealed class Runner : Behaviour
    {
        public int entered;

        protected internal override void FixedUpdate()
        {
            var body = GetComponent<Rigidbody>()!;
            body.Velocity = new Vector3(0, body.Velocity.Y, 10);
            Wrap();
        }

        public void Wrap()
        {
            if (Transform.Position.Z > 100)
            {
                Transform.Position = new Vector3(0, Transform.Position.Y, -2);
            }
        }

        protected internal override void OnTriggerEnter(Collider other) => entered++;
    }
}
