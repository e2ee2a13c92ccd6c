using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// A coin of a string laid along a jump. Collecting it counts it in the run, plays its effects and makes it
/// untouchable at once; it goes 3 seconds later. Its pick-up sound rises in pitch along the string.
/// </summary>
public sealed class Coin : Behaviour, ICollectible
{
    /// <summary>Seconds a collected coin stays, for its effects, before it is removed.</summary>
    public const float LingerSeconds = 3f;

    /// <summary>Invoked on collection: the effects set up in the coin's template.</summary>
    public SceneEvent OnCollect { get; } = new();

    public AudioSource? audioSource;

    private readonly List<BoxCollider> boxes = [];
    private int collectionIndex;
    private int collectionSize;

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

    public void Collect(GameObject collector)
    {
        ServiceContainer.Shared.runSessionManager?.CurrentSession?.CoinsCounter.Collect();
        OnCollect.Invoke();
        GameObject.Destroy(GameObject, LingerSeconds);
        // Switched off now, so no later physics step can touch it again; removed at the end of the frame.
        foreach (BoxCollider box in boxes)
        {
            box.Enabled = false;
            GameObject.Destroy(box);
        }
        boxes.Clear();
    }

    // Found when the coin is made, so collecting it looks nothing up.
    protected override void Awake() => GameObject.CollectInChildren(boxes, includeInactive: true);

    // From 1 for the first coin of a string towards 2 for the last.
    private void UpdatePitch()
    {
        if (audioSource is not null && collectionSize != 0)
        {
            audioSource.pitch = ((float)collectionIndex / collectionSize) + 1f;
        }
    }
}
