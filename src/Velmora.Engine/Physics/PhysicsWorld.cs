using System.Numerics;
using Jitter2;
using Velmora.Engine.Platform;
using Logger = Velmora.Engine.Platform.Logger;

namespace Velmora.Engine.Physics;

/// <summary>
/// One host's physics: a Jitter world stepped once every fixed step, single-threaded and deterministic, with
/// layers, triggers found by our own overlap query after each step, and ray casts.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    private readonly World world;
    private readonly Logger logger;
    private bool disposed;

    internal PhysicsWorld(Logger logger)
    {
        this.logger = logger;
        world = new World
        {
            SolveMode = SolveMode.Deterministic,
            // Sleeping bodies are not tested against anything, which would end and restart trigger overlaps.
            AllowDeactivation = false,
            CcdRelaxationFactor = 1f,
        };
        world.BroadPhaseFilter = new PairFilter(this);
        world.NarrowPhaseFilter = new GroundFilter();
        Array.Fill(layerMasks, uint.MaxValue);
        rayPre = AcceptCandidate;
        rayPostNearest = AcceptNearest;
        rayPostAll = CollectHit;
    }

    /// <summary>The acceleration of dynamic bodies that use gravity; (0, -9.81, 0) unless changed.</summary>
    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            ThrowIfDisposed();
            world.Gravity = value;
        }
    }

    /// <summary>Advances the world by one fixed step, then delivers the step's trigger and collision messages.</summary>
    internal void Step(float deltaTime)
    {
        if (disposed)
        {
            return;
        }
        PushTransforms(deltaTime);
        // With nothing that moves there is nothing to solve, and Jitter's step has a fixed cost even when empty.
        if (rigidbodies.Count > 0)
        {
            world.Step(deltaTime, multiThread: false);
            StopTunnelling();
        }
        PullTransforms();
        FindTriggerPairs();
        DeliverMessages();
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }
        disposed = true;
        world.Dispose();
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(disposed, this);
}
