using System.Numerics;
using System.Runtime.InteropServices;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Strings coins along the airborne parts of one sequence's path as soon as the sequence starts laying it out
/// (so they are there, front first, however long its obstacles take): the path is put on the terrain, sampled
/// about a unit apart, the samples in the air raised a little, and one coin spawned per sample, a tenth of a
/// second apart, from the object pool. The coins live exactly as long as their sequence (or less, when
/// collected), then go back to the pool.
/// </summary>
public sealed class CollectiblesPlacer : Behaviour, IWorldShiftReceiver
{
    public const string PlacerName = "CollectiblesPlacer";

    /// <summary>Spline samples per unit of path before thinning.</summary>
    public const float SampleSpacing = 0.25f;

    /// <summary>Kept samples are at least this far apart.</summary>
    public const float CoinSpacing = 1f;

    /// <summary>A sample this much above or below the path's start is in the air.</summary>
    public const float AirborneHeight = 0.5f;

    /// <summary>How far above the path the coins float.</summary>
    public const float CoinLift = 0.5f;

    /// <summary>Samples further apart than this begin a new string.</summary>
    public const float StringBreak = 3000f;

    /// <summary>Seconds between two spawns.</summary>
    public const float SpawnInterval = 0.1f;

    public const int LengthAccuracy = 100;

    private const float ProbeHeight = 1000f;
    private const float ProbeLength = 3000f;

    private static readonly int groundMask = ~Layers.MaskOf(Layers.Obstacle);

    public ObstacleSequence? pairedSequence;
    public readonly List<GameObject> placedObjects = [];
    public readonly List<ScheduledCall> instantiations = [];

    // The samples of one placement while its spawns are scheduled, reused by every placer on this thread.
    [ThreadStatic]
    private static List<Vector3>? airborneSamples;

    // Where the spline is sampled and what it gives there, reused likewise.
    [ThreadStatic]
    private static List<float>? sampleAt;
    [ThreadStatic]
    private static Vector3[]? samplePoints;

    private readonly Action<ObstacleSequence> sequenceChange;
    private readonly Action spawnNext;
    private readonly Queue<PendingSpawn> pendingSpawns = new();
    private ObstacleSequence? subscribedTo;
    private Template? coinTemplate;
    private bool placed;

    public CollectiblesPlacer()
    {
        sequenceChange = SequenceChange;
        spawnNext = SpawnNext;
    }

    /// <summary>A placer on a new top-level object serving <paramref name="sequence"/>.</summary>
    public static CollectiblesPlacer Create(ObstacleSequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var placerObject = new GameObject(PlacerName, sequence.Host);
        CollectiblesPlacer placer = placerObject.AddComponent<CollectiblesPlacer>();
        placer.pairedSequence = sequence;
        // Enabled again now that the sequence is set, so that it subscribes.
        placer.Enabled = false;
        placer.Enabled = true;
        return placer;
    }

    /// <summary>Coins still to be spawned go where their places now are.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        for (int i = pendingSpawns.Count; i > 0; i--)
        {
            PendingSpawn spawn = pendingSpawns.Dequeue();
            pendingSpawns.Enqueue(spawn with { Position = spawn.Position + offset });
        }
    }

    protected override void Start()
    {
        if (pairedSequence is null)
        {
            Log.Error("pairedSequence is null, destroying...");
            GameObject.Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        Log.Info("Enabling placer");
        if (pairedSequence is not null)
        {
            Log.Info("Adding events");
            subscribedTo = pairedSequence;
            subscribedTo.stateChanges += sequenceChange;
        }
    }

    protected override void OnDisable()
    {
        if (subscribedTo is not null)
        {
            subscribedTo.stateChanges -= sequenceChange;
            subscribedTo = null;
        }
    }

    protected override void Update()
    {
        if (pairedSequence is null || !pairedSequence.IsDestroyed)
        {
            return;
        }
        foreach (ScheduledCall pending in instantiations)
        {
            pending.Abort();
        }
        instantiations.Clear();
        pendingSpawns.Clear();
        foreach (GameObject coin in placedObjects)
        {
            // A coin parked already went back to the pool after its collection, and may serve another placer now.
            if (coin.IsDestroyed || !coin.ActiveSelf || coin.GetComponent<Coin>() is { } pooled && !ReferenceEquals(pooled.PlacedBy, this))
            {
                continue;
            }
            if (Host.Pool.IsPooled(coin))
            {
                Host.Pool.Despawn(coin);
            }
            else
            {
                GameObject.Destroy(coin);
            }
        }
        placedObjects.Clear();
        GameObject.Destroy(GameObject);
    }

    private void SequenceChange(ObstacleSequence sequence)
    {
        if (sequence.LaidCanvas is { } canvas && !placed)
        {
            placed = true;
            Place(canvas, sequence.Transform.Position);
        }
        if (sequence.CurrentState == ObstacleSequence.State.Invalidated && GetComponent<Spline>() is { } spline)
        {
            GameObject.Destroy(spline);
        }
    }

    private void Place(Canvas canvas, Vector3 origin)
    {
        Vector3[] path = canvas.WorldPointsForOrigin(origin);
        if (path.Length == 0 || ServiceContainer.Shared.temporaryCoinTemplate is not { } template)
        {
            return;
        }
        // The path starts on the terrain below its first point (or at the world origin's height without terrain).
        Vector3 terrain = Host.Physics.Raycast(path[0] + new Vector3(0f, ProbeHeight, 0f), -Vector3.UnitY, ProbeLength, groundMask, QueryTriggerInteraction.Ignore, out RaycastHit ground)
            ? ground.Point
            : Vector3.Zero;
        Vector3 shift = terrain - path[0];
        Spline spline = GameObject.AddComponent<Spline>();
        spline.points.EnsureCapacity(path.Length);
        foreach (Vector3 point in path)
        {
            spline.points.Add(Transform.InverseTransformPoint(point + shift));
        }
        List<Vector3> samples = airborneSamples ??= [];
        SampleAirborne(spline, samples);
        coinTemplate = template;
        // Room for every coin now, so the spawns to come grow no list.
        placedObjects.EnsureCapacity(placedObjects.Count + samples.Count);
        instantiations.EnsureCapacity(instantiations.Count + samples.Count);
        pendingSpawns.EnsureCapacity(samples.Count);
        float delay = 0f;
        int stringStart = 0;
        for (int i = 1; i <= samples.Count; i++)
        {
            if (i < samples.Count && Vector3.Distance(samples[i - 1], samples[i]) <= StringBreak)
            {
                continue;
            }
            int size = i - stringStart;
            for (int index = 0; index < size; index++)
            {
                // Each spawn is due a tenth of a second after the one before, so they come in this order.
                pendingSpawns.Enqueue(new PendingSpawn(samples[stringStart + index], index, size));
                instantiations.Add(Host.Scheduler.After(delay, spawnNext, TimeKind.Scaled, GameObject));
                delay += SpawnInterval;
            }
            stringStart = i;
        }
        samples.Clear();
    }

    /// <summary>
    /// About every quarter unit along the spline (measured once for all the samples), thinned to a unit apart
    /// (the last sample always kept, as the thinning keeps a path's ends), then only those away from the ground
    /// height of the first one, raised a little.
    /// </summary>
    private static void SampleAirborne(Spline spline, List<Vector3> airborne)
    {
        airborne.Clear();
        float length = spline.CalculateLength(LengthAccuracy);
        if (!(length > 0f))
        {
            return;
        }
        List<float> at = sampleAt ??= [];
        at.Clear();
        for (int k = 0; ; k++)
        {
            float t = k * SampleSpacing / length;
            if (!(t < 1f))
            {
                break;
            }
            at.Add(t);
        }
        if (samplePoints is null || samplePoints.Length < at.Count)
        {
            // Doubling, as a list grows: the paths get longer as the run speeds up.
            samplePoints = new Vector3[Math.Max(at.Count, 2 * (samplePoints?.Length ?? 0))];
        }
        Span<Vector3> samples = samplePoints.AsSpan(0, at.Count);
        spline.EvaluatePositions(CollectionsMarshal.AsSpan(at), samples);
        Vector3 first = samples[0];
        Vector3 lastKept = first;
        AddIfAirborne(first, first.Y, airborne);
        for (int i = 1; i < samples.Length; i++)
        {
            if (i == samples.Length - 1 || Vector3.Distance(lastKept, samples[i]) >= CoinSpacing)
            {
                lastKept = samples[i];
                AddIfAirborne(samples[i], first.Y, airborne);
            }
        }
    }

    private static void AddIfAirborne(Vector3 sample, float groundHeight, List<Vector3> airborne)
    {
        if (MathF.Abs(sample.Y - groundHeight) > AirborneHeight)
        {
            airborne.Add(sample + new Vector3(0f, CoinLift, 0f));
        }
    }

    // The spawn due now: the first pending one, whose handle is the first remembered.
    private void SpawnNext()
    {
        PendingSpawn spawn = pendingSpawns.Dequeue();
        instantiations.RemoveAt(0);
        // From the pool: coins come and go with every sequence.
        GameObject coin = Host.Pool.Spawn(coinTemplate!, spawn.Position, Quaternion.Identity);
        if (coin.GetComponent<ICollectible>() is { } collectible)
        {
            collectible.CollectionIndex = spawn.Index;
            collectible.CollectionSize = spawn.Size;
        }
        if (coin.GetComponent<Coin>() is { } placedCoin)
        {
            placedCoin.PlacedBy = this;
        }
        placedObjects.Add(coin);
    }

    private readonly record struct PendingSpawn(Vector3 Position, int Index, int Size);
}
