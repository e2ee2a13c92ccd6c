using R3;

namespace Velmora.RageLevels;

/// <summary>
/// The rage ladder of one run. Exactly one rung is enabled while the tracker is; a rung whose progress reaches 1
/// hands over to the next one in the same call, carrying the overflow and keeping 0.99 itself, while a rung that
/// sinks to 0 drops back to the one below only once the character is outside every obstacle sequence and its
/// progress is still below 0.01. The rung left is always disabled before the next is enabled, and the change is
/// announced after both.
/// </summary>
public sealed class DefaultRageLevelTracker : IRageLevelTracker, IActivable
{
    public const float TopOfLadderCap = 1.01f;
    public const float LeftBehindProgress = 0.99f;
    public const float DropThreshold = 0.01f;

    private readonly ThirdPersonCharacter character;
    private readonly List<IMutableRageLevel> levels = [];
    private readonly ReactiveProperty<int> currentLevelIndex = new(0);
    private readonly CompositeDisposable disposables = [];
    private readonly Action<IRageLevel> onReachedOne;
    private readonly Action<IRageLevel> onReachedZero;
    private int highestReachedLevel;

    // The rung this tracker enabled and watches, and whether it reached zero and waits to drop.
    private IMutableRageLevel? active;
    private bool dropPending;

    public DefaultRageLevelTracker(ThirdPersonCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        this.character = character;
        onReachedOne = _ => Climb();
        onReachedZero = _ => BeginDropWatch();
    }

    public event Action<IRageLevel?, IRageLevel?>? OnLevelChange;

    public bool IsEnabled => disposables.Count > 0;

    public IRageLevel CurrentLevel => levels[currentLevelIndex.Value];

    public int HighestReachedLevel => highestReachedLevel;

    public void Add(IMutableRageLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        if (IsEnabled)
        {
            return;
        }
        level.SetLevel(levels.Count);
        levels.Add(level);
    }

    /// <summary>
    /// Everything a run's rung changes need is set up here, once: a change itself then only switches rungs and
    /// moves the two handlers, without making a subscription.
    /// </summary>
    public void Enable()
    {
        if (IsEnabled)
        {
            return;
        }
        highestReachedLevel = 0;
        currentLevelIndex.Value = 0;
        OnLevelChange?.Invoke(null, levels[0]);
        disposables.Add(Disposable.Create(this, static self => self.Deactivate()));
        // The character's sequence is only acted on while a drop waits; watching it from here rather than from each
        // drop is the same, since nothing else reacts to it.
        disposables.Add(character.CurrentSequence.Subscribe(this, static (sequence, self) => self.OnSequence(sequence)));
        disposables.Add(currentLevelIndex.Subscribe(this, static (index, self) => self.Activate(index)));
    }

    public void Disable()
    {
        if (!IsEnabled)
        {
            return;
        }
        OnLevelChange?.Invoke(CurrentLevel, null);
        disposables.Clear();
    }

    /// <summary>The previous rung is disabled and let go before the new one is enabled and watched.</summary>
    private void Activate(int index)
    {
        if (index > highestReachedLevel)
        {
            highestReachedLevel = index;
        }
        Deactivate();
        IMutableRageLevel level = levels[index];
        level.Enable();
        level.OnReachedOne += onReachedOne;
        level.OnReachedZero += onReachedZero;
        active = level;
    }

    private void Deactivate()
    {
        if (active is not { } level)
        {
            return;
        }
        active = null;
        dropPending = false;
        level.Disable();
        level.OnReachedOne -= onReachedOne;
        level.OnReachedZero -= onReachedZero;
    }

    private void Climb()
    {
        if (active is not { } current)
        {
            return;
        }
        if (current.Level == levels.Count - 1)
        {
            current.SetProgress(TopOfLadderCap);
            return;
        }
        Step(current, levels[current.Level + 1]);
    }

    /// <summary>From now on, every time the character is outside any sequence (now included), drops if the rung is still (nearly) empty.</summary>
    private void BeginDropWatch()
    {
        if (active is not { Level: > 0 })
        {
            return;
        }
        dropPending = true;
        OnSequence(character.CurrentSequence.CurrentValue);
    }

    private void OnSequence(ObstacleSequence? sequence)
    {
        if (dropPending && sequence is null && active is { Progress: < DropThreshold } current)
        {
            Step(current, levels[current.Level - 1]);
        }
    }

    private void Step(IMutableRageLevel current, IMutableRageLevel next)
    {
        if (next.Level > current.Level)
        {
            next.SetProgress(current.Progress - 1f);
            current.SetProgress(LeftBehindProgress);
        }
        currentLevelIndex.Value = next.Level;
        OnLevelChange?.Invoke(current, next);
    }
}
