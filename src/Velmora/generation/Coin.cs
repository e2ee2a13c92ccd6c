using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Timing;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// A coin of a string laid along a jump. Collecting it counts it in the run, plays its effects and switches its
/// boxes off at once, so nothing can touch it again; it goes 3 seconds later, back to the object pool when it
/// came from there (and comes back whole), destroyed otherwise. Its pick-up sound rises in pitch along the string.
/// </summary>
public sealed class Coin : Behaviour, ICollectible
{
    /// <summary>Seconds a collected coin stays, for its effects, before it is removed.</summary>
    public const float LingerSeconds = 3f;

    /// <summary>Invoked on collection: the effects set up in the coin's template.</summary>
    public SceneEvent OnCollect { get; } = new();

    public AudioSource? audioSource;

    private readonly List<BoxCollider> boxes = [];
    private readonly Action remove;
    // Kept once it has run, so the next collection of this pooled coin arms the same call again.
    private ScheduledCall? removal;
    private bool collected;
    private int collectionIndex;
    private int collectionSize;

    public Coin() => remove = Remove;

    public int CollectionIndex
    {
        get => collectionIndex;
        set
        {
            collectionIndex = value;
            UpdatePitch();
        }
    }

    public int CollectionSize
    {
        get => collectionSize;
        set
        {
            collectionSize = value;
            UpdatePitch();
        }
    }

    /// <summary>The placer that took the coin out of the pool last, and takes it back with its sequence.</summary>
    public CollectiblesPlacer? PlacedBy { get; set; }

    /// <summary>True from its collection until it is removed.</summary>
    public bool IsCollected => collected;

    public void Collect(GameObject collector)
    {
        if (IsCollected)
        {
            return;
        }
        ServiceContainer.Shared.runSessionManager?.CurrentSession?.CoinsCounter.Collect();
        OnCollect.Invoke();
        // Switched off now, so no later physics step can touch it again.
        foreach (BoxCollider box in boxes)
        {
            box.Enabled = false;
        }
        collected = true;
        removal = removal is { IsDone: true } used
            ? Host.Scheduler.Again(used, LingerSeconds)
            : Host.Scheduler.After(LingerSeconds, remove, TimeKind.Scaled, GameObject);
    }

    // Found when the coin is made, so collecting it looks nothing up.
    protected override void Awake() => GameObject.CollectInChildren(boxes, includeInactive: true);

    // A coin back from the pool can be collected again.
    protected override void OnEnable()
    {
        foreach (BoxCollider box in boxes)
        {
            box.Enabled = true;
        }
    }

    // Taken away before its time (its sequence went): nothing is left to remove later.
    protected override void OnDisable()
    {
        if (collected)
        {
            removal!.Abort();
            collected = false;
        }
    }

    private void Remove()
    {
        collected = false;
        if (Host.Pool.IsPooled(GameObject))
        {
            Host.Pool.Despawn(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    // From 1 for the first coin of a string towards 2 for the last.
    private void UpdatePitch()
    {
        if (audioSource is not null && collectionSize != 0)
        {
            audioSource.pitch = ((float)collectionIndex / collectionSize) + 1f;
        }
    }
}
