using Velmora.Engine.Hosting;
using Velmora.Engine.Timing;
using Velmora.Events;

namespace Velmora.RageLevels;

/// <summary>
/// A rung that, while enabled, rises by <see cref="BumpValue"/> on every marker hit and by <see cref="CoinValue"/>
/// on every collected collectible (each times <see cref="IncreaseMultiplier"/>), and sinks every frame by the
/// frame's duration times <see cref="DecreaseRatio"/> times <see cref="DecreaseMultiplier"/> until it reaches 0.
/// Nothing clamps the progress on the way up: the tracker decides what 1 or more means.
/// </summary>
public abstract class BaseRageLevel : IRageLevel
{
    protected readonly IEventSystem eventSystem;
    protected float progress;
    protected float increaseMultiplier = 1f;
    protected float decreaseMultiplier = 1f;

    private readonly Scheduler scheduler;
    private readonly Time time;
    private readonly Action<IEvent> onMarkerHit;
    private readonly Action<IEvent> onCollectible;
    private readonly Action decay;
    private ScheduledCall? update;

    protected BaseRageLevel(IEventSystem eventSystem)
    {
        ArgumentNullException.ThrowIfNull(eventSystem);
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("A rage level is made under a running engine host.");
        this.eventSystem = eventSystem;
        scheduler = host.Scheduler;
        time = host.Time;
        onMarkerHit = _ => Increase(BumpValue);
        onCollectible = _ => Increase(CoinValue);
        decay = Decay;
    }

    public event Action<IRageLevel>? OnReachedZero;

    public event Action<IRageLevel>? OnReachedOne;

    public event Action<IRageLevel>? OnBump;

    public event Action<IRageLevel>? OnUpdate;

    public abstract int Level { get; }

    public virtual float IncreaseMultiplier => increaseMultiplier;

    public virtual float DecreaseMultiplier => decreaseMultiplier;

    public float Progress => progress;

    /// <summary>Decay per second before the multiplier.</summary>
    public float DecreaseRatio { get; set; } = 0.1f;

    /// <summary>Increase per marker hit before the multiplier.</summary>
    public float BumpValue { get; set; } = 0.25f;

    /// <summary>Increase per collected collectible before the multiplier.</summary>
    public float CoinValue { get; set; } = 0.1f;

    /// <summary>The progress hit 0 and the decay halts until the next increase.</summary>
    public bool ReachedZero { get; private set; }

    public bool IsEnabled => update is not null;

    public virtual void Enable()
    {
        if (update is not null)
        {
            return;
        }
        ReachedZero = false;
        eventSystem.Subscribe(VelmoraEvents.CharacterHitMarker, onMarkerHit, null);
        eventSystem.Subscribe(VelmoraEvents.CharacterCollectible, onCollectible, null);
        update = scheduler.EveryFrame(decay);
    }

    /// <summary>Stops listening and decaying; the progress stays as it is.</summary>
    public virtual void Disable()
    {
        if (update is null)
        {
            return;
        }
        eventSystem.Dispose(VelmoraEvents.CharacterHitMarker, onMarkerHit);
        eventSystem.Dispose(VelmoraEvents.CharacterCollectible, onCollectible);
        update.Abort();
        update = null;
    }

    /// <summary>The one way the progress rises.</summary>
    internal void Increase(float value)
    {
        ReachedZero = false;
        progress += increaseMultiplier * value;
        OnBump?.Invoke(this);
        if (progress >= 1f)
        {
            OnReachedOne?.Invoke(this);
        }
    }

    private void Decay()
    {
        if (ReachedZero)
        {
            return;
        }
        // The frame as it really was (times the time scale): a long frame drains the bar in full.
        float frame = time.UnscaledDeltaTime * time.TimeScale;
        progress -= frame * DecreaseRatio * decreaseMultiplier;
        OnUpdate?.Invoke(this);
        if (progress <= 0f)
        {
            progress = 0f;
            ReachedZero = true;
            OnReachedZero?.Invoke(this);
        }
    }
}
