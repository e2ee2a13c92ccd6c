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
    private int highestReachedLevel;

    public DefaultRageLevelTracker(ThirdPersonCharacter character)
    {
        ArgumentNullException.ThrowIfNull(character);
        this.character = character;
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

    public void Enable()
    {
        if (IsEnabled)
        {
            return;
        }
        highestReachedLevel = 0;
        currentLevelIndex.Value = 0;
        OnLevelChange?.Invoke(null, levels[0]);
        var activeLevel = new SerialDisposable();
        disposables.Add(activeLevel);
        disposables.Add(currentLevelIndex.Subscribe(index =>
        {
            if (index > highestReachedLevel)
            {
                highestReachedLevel = index;
            }
            activeLevel.Disposable = null;
            activeLevel.Disposable = ObserveAndEnableLevel(levels[index]);
        }));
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

    /// <summary>Enables the rung and watches it until the returned activation ends, which disables it.</summary>
    private IDisposable ObserveAndEnableLevel(IMutableRageLevel level)
    {
        level.Enable();
        IDisposable watch = HandleLevelChanges(level);
        return Disposable.Create(() =>
        {
            level.Disable();
            watch.Dispose();
        });
    }

    private IDisposable HandleLevelChanges(IMutableRageLevel current)
    {
        var pendingDrop = new SerialDisposable();
        Action<IRageLevel> climb = _ => Climb(current);
        Action<IRageLevel> drop = _ =>
        {
            if (current.Level > 0)
            {
                pendingDrop.Disposable = WatchDrop(current, levels[current.Level - 1]);
            }
        };
        current.OnReachedOne += climb;
        current.OnReachedZero += drop;
        return Disposable.Create(() =>
        {
            current.OnReachedOne -= climb;
            current.OnReachedZero -= drop;
            pendingDrop.Dispose();
        });
    }

    private void Climb(IMutableRageLevel current)
    {
        if (current.Level == levels.Count - 1)
        {
            current.SetProgress(TopOfLadderCap);
            return;
        }
        Step(current, levels[current.Level + 1]);
    }

    /// <summary>Every time the character is outside any sequence, drops if the rung is still (nearly) empty.</summary>
    private IDisposable WatchDrop(IMutableRageLevel current, IMutableRageLevel below) =>
        character.CurrentSequence.Subscribe(sequence =>
        {
            if (sequence is null && current.Progress < DropThreshold)
            {
                Step(current, below);
            }
        });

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
