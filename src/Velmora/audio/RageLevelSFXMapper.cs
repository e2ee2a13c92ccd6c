using System.Reflection;
using R3;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.RageLevels;
using Velmora.Services;

namespace Velmora.Audio;

/// <summary>
/// Plays the rage ladder's sounds on its source, following the current run: leaving a rung stops its loop and
/// plays its end sound, reaching one plays its begin sound and starts its loop. A rung's sounds are the rage
/// names of <see cref="SoundsConstants"/> with its part ("Begin", "Loop", "End") and its number exactly, so rung
/// 1 never takes rung 10's. Switching the mapper off releases the loop it started, so its source is free for
/// the next run's loop even when it outlives the scene.
/// </summary>
public sealed class RageLevelSFXMapper : Behaviour
{
    public AudioSource? audioSource;

    private static readonly string[] rageNames =
        [.. typeof(SoundsConstants).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string))
            .Select(f => (string)f.GetRawConstantValue()!)
            .Where(name => name.Contains("Rage", StringComparison.Ordinal))];

    private readonly CompositeDisposable subscriptionLifetime = [];
    private string? startedLoop;

    /// <summary>The rage sound names, in the catalogue's order; filled when the mapper is enabled.</summary>
    public IReadOnlyList<string> EventNames { get; private set; } = [];

    /// <summary>The first rage name with the part and exactly the rung's number, or none.</summary>
    public string? BeginEventName(int level) => Find(EventNames, "Begin", level);

    public string? LoopEventName(int level) => Find(EventNames, "Loop", level);

    public string? EndEventName(int level) => Find(EventNames, "End", level);

    /// <summary>The first of <paramref name="names"/> with <paramref name="part"/> in it and exactly <paramref name="level"/> as its number.</summary>
    internal static string? Find(IReadOnlyList<string> names, string part, int level)
    {
        // By index: a foreach over the interface would allocate its enumerator on every rung change.
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i].Contains(part, StringComparison.Ordinal) && NumberIn(names[i]) == level)
            {
                return names[i];
            }
        }
        return null;
    }

    protected override void OnEnable()
    {
        EventNames = rageNames;
        if (ServiceContainer.Shared.runSessionManager is not { } sessions)
        {
            return;
        }
        Observable<(IRageLevel? Old, IRageLevel? New)> changes = sessions.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(static session => session!.RageLevelTracker.OnLevelChangeRx())
            .Switch()
            .Share();
        changes.Subscribe(this, static (change, self) => self.Leave(change.Old)).AddTo(subscriptionLifetime);
        changes.Subscribe(this, static (change, self) => self.Reach(change.New)).AddTo(subscriptionLifetime);
    }

    protected override void OnDisable()
    {
        subscriptionLifetime.Clear();
        if (startedLoop is not null && audioSource is not null && ServiceContainer.Shared.audioManager is { } audio)
        {
            audio.StopPlaying(startedLoop, audioSource);
        }
        startedLoop = null;
    }

    private void Leave(IRageLevel? old)
    {
        if (old is null || audioSource is null || ServiceContainer.Shared.audioManager is not { } audio)
        {
            return;
        }
        if (LoopEventName(old.Level) is { } loop)
        {
            audio.StopPlaying(loop, audioSource);
            startedLoop = null;
        }
        if (EndEventName(old.Level) is { } end)
        {
            audio.PlayOnce(end, audioSource);
        }
    }

    private void Reach(IRageLevel? next)
    {
        if (next is null || audioSource is null || ServiceContainer.Shared.audioManager is not { } audio)
        {
            return;
        }
        if (BeginEventName(next.Level) is { } begin)
        {
            audio.PlayOnce(begin, audioSource);
        }
        if (LoopEventName(next.Level) is { } loop && audio.StartPlaying(loop, audioSource))
        {
            startedLoop = loop;
        }
    }

    // The first run of digits in the name, or -1 without one; read by hand, as this runs on every rung change.
    private static int NumberIn(string name)
    {
        int number = -1;
        foreach (char c in name)
        {
            if (char.IsAsciiDigit(c))
            {
                number = (Math.Max(number, 0) * 10) + (c - '0');
            }
            else if (number >= 0)
            {
                break;
            }
        }
        return number;
    }
}
