using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Timing;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Keeps exactly one obstacle sequence ahead of the player along the world's forward axis: the next one is made
/// once the player has left the last, the distance run in the rung's pause time further on; sequences behind
/// the player go once out of view, and a sequence made for a rung that is no longer current is rebuilt for the
/// current one a little further on.
/// </summary>
public sealed class ObstacleSequenceChain : Behaviour, IWorldShiftReceiver
{
    public const string SequenceName = "Obstacle Sequence";

    /// <summary>How much further on an invalidated sequence is rebuilt.</summary>
    public const float RebuildShift = 30f;

    /// <summary>Seconds a rebuilt sequence may wait for the player's speed to be measured again.</summary>
    public const float RemeasureSeconds = 1f;

    /// <summary>Coins kept ready in the object pool: more than the sequences around the player hold at once.</summary>
    public const int PooledCoins = 128;

    // Below the ground, out of everything's way, for a few physics steps.
    private const float PrewarmDepth = 50f;
    private const int PrewarmSteps = 3;

    private static readonly Predicate<ObstacleSequence> isGone = static sequence => sequence.IsDestroyed;

    /// <summary>Oldest first.</summary>
    public readonly List<ObstacleSequence> sequences = [];

    public Template? markerTemplate;
    public List<string> obstacleTemplateAddresses = [];

    // With the scene, before the run: the coins the sequences take from the pool are made now, not while it plays.
    // They are out for a few physics steps under the chain, so that each has woken and made room for its sparkles,
    // and the engine's lists of behaviours, renderers and bodies have room for all of them at once.
    protected override void Awake()
    {
        if (ServiceContainer.Shared.temporaryCoinTemplate is not { } coin || Host.Pool.CountParked(coin) >= PooledCoins)
        {
            return;
        }
        var ready = new GameObject[PooledCoins - Host.Pool.CountParked(coin)];
        for (int i = 0; i < ready.Length; i++)
        {
            ready[i] = Host.Pool.Spawn(coin, Transform.Position + new Vector3(0f, -PrewarmDepth, 0f), Quaternion.Identity, Transform);
        }
        Host.Scheduler.After(Host.Time.FixedDeltaTime * PrewarmSteps, () =>
        {
            foreach (GameObject spawned in ready)
            {
                if (!spawned.IsDestroyed)
                {
                    Host.Pool.Despawn(spawned);
                }
            }
        }, TimeKind.Scaled, GameObject);
    }

    protected override void Update()
    {
        CreateAhead();
        DropBehind();
        RebuildInvalidated();
    }

    /// <summary>The sequences carry the world's shift, so the chain's own coordinates stay as small as the world's.</summary>
    public void OnWorldShifted(Vector3 offset) => Transform.PassShiftToChildren(offset);

    /// <summary>A new sequence under the chain at its origin, with the chain's templates and its own coin placer.</summary>
    internal ObstacleSequence InstantiateNewSequence()
    {
        var sequenceObject = new GameObject(SequenceName, Host);
        sequenceObject.Transform.SetParent(Transform, worldPositionStays: false);
        sequenceObject.Transform.LocalPosition = Vector3.Zero;
        ObstacleSequence sequence = sequenceObject.AddComponent<ObstacleSequence>();
        sequence.obstacleTemplateAddresses = obstacleTemplateAddresses;
        sequence.markerTemplate = markerTemplate;
        CollectiblesPlacer.Create(sequence);
        return sequence;
    }

    private void CreateAhead()
    {
        if (sequences.Count == 0 || sequences[^1].IsDestroyed)
        {
            // A sequence something else destroyed is no longer the chain's; the chain starts again at its origin.
            sequences.RemoveAll(isGone);
            sequences.Add(InstantiateNewSequence());
            return;
        }
        ObstacleSequence last = sequences[^1];
        float speed = ObstacleSequence.PlayerSpeed();
        if (last.CurrentState != ObstacleSequence.State.Generated || !last.isCompleted || !(speed > 0f))
        {
            return;
        }
        float pauseTime = ObstacleSequence.ConfigFor(ObstacleSequence.CurrentLevel()).pauseTime;
        ObstacleSequence next = InstantiateNewSequence();
        next.Transform.LocalPosition = last.Transform.LocalPosition
            + new Vector3(0f, 0f, last.TriggerVolume!.size.Z)
            + new Vector3(0f, 0f, speed * pauseTime);
        sequences.Add(next);
    }

    private void DropBehind()
    {
        ObstacleSequence first = sequences[0];
        if (first.IsDestroyed)
        {
            sequences.RemoveAt(0);
        }
        // The last sequence stays, left behind or not: the next one is laid from its end.
        else if (sequences.Count > 1 && first.isCompleted && !first.IsBeingCurrentlyVisible)
        {
            first.Despawn();
            sequences.RemoveAt(0);
        }
    }

    private void RebuildInvalidated()
    {
        if (sequences.Count == 0 || sequences[^1] is not { CurrentState: ObstacleSequence.State.Invalidated } last)
        {
            return;
        }
        Vector3 at = last.Transform.LocalPosition + new Vector3(0f, 0f, RebuildShift);
        last.Despawn();
        sequences.RemoveAt(sequences.Count - 1);
        ObstacleSequence rebuilt = InstantiateNewSequence();
        rebuilt.Transform.LocalPosition = at;
        // Built from nothing, it needs the head start a new sequence gets: the rung's pause at the player's speed,
        // and the time to measure that speed again, since a change of rung restarts the measuring.
        if (ServiceContainer.Shared.runSessionManager?.CurrentSession?.Player is { IsDestroyed: false } player)
        {
            float speed = ObstacleSequence.PlayerSpeed() > 0f ? ObstacleSequence.PlayerSpeed() : MathF.Max(0f, player.GetComponent<Rigidbody>()?.Velocity.Z ?? 0f);
            float headStart = speed * (ObstacleSequence.ConfigFor(ObstacleSequence.CurrentLevel()).pauseTime + RemeasureSeconds);
            float earliest = Transform.InverseTransformPoint(player.Transform.Position).Z + headStart;
            rebuilt.Transform.LocalPosition = at with { Z = MathF.Max(at.Z, earliest) };
        }
        sequences.Add(rebuilt);
    }
}
