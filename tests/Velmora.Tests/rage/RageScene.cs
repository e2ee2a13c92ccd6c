using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.UI;

namespace Velmora.Tests.Rage;

/// <summary>
/// A player that stands still with its motor and controller, a bus, and an obstacle-sequence volume around the
/// player that a test switches on (the character is inside it from the next physics step) and off.
/// </summary>
internal sealed class RageScene : IDisposable
{
    public RageScene()
    {
        Host = HeadlessHost.Create();
        Player = Host.Spawn(PlayerTemplate);
        Sequence = Host.Spawn(new Template("Sequence", root =>
        {
            root.AddComponent<BoxCollider>().isTrigger = true;
            root.GetComponent<BoxCollider>()!.size = new Vector3(4, 4, 4);
            root.AddComponent<ObstacleSequence>();
        }));
        Sequence.SetActive(false);
        Host.Step();
    }

    /// <summary>A player that stands still: a kinematic body with the motor and the controller.</summary>
    public static Template PlayerTemplate { get; } = new("Player", root =>
    {
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        root.AddComponent<CapsuleCollider>();
        root.AddComponent<Animator>();
        root.AddComponent<ThirdPersonCharacter>();
        root.AddComponent<ThirdPersonCharacterControllerGUI>();
    });

    public HeadlessHost Host { get; }

    public IEventSystem Events { get; } = new DefaultEventSystem();

    public GameObject Player { get; }

    public ThirdPersonCharacter Motor => Player.GetComponent<ThirdPersonCharacter>()!;

    public GameObject Sequence { get; }

    /// <summary>Puts the character inside the sequence volume or takes it out, as of the next physics step.</summary>
    public void InSequence(bool inside)
    {
        Sequence.SetActive(inside);
        Host.StepFixed();
        Assert.Equal(inside, Motor.CurrentSequence.CurrentValue is not null);
    }

    /// <summary>A run-session manager over this scene's bus, published in the shared container as start-up does.</summary>
    public RunSessionManager Sessions()
    {
        var manager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(Host.Engine.UI.Popups), Events);
        ServiceContainer.Shared.runSessionManager = manager;
        return manager;
    }

    /// <summary>Marker hits until the run's ladder has climbed one rung, then one more so that the new rung is not empty.</summary>
    public void Climb(RunSession session)
    {
        int from = session.RageLevelTracker.CurrentLevel.Level;
        while (session.RageLevelTracker.CurrentLevel.Level == from)
        {
            HitMarker();
        }
        HitMarker();
    }

    public void HitMarker() => Events.Emit(VelmoraEvents.CharacterHitMarker, new FloatEvent { value = 10 }, null);

    public void Collect() => Events.Emit(VelmoraEvents.CharacterCollectible, null, null);

    public DefaultRageLevelTracker Tracker(params IMutableRageLevel[] levels)
    {
        var tracker = new DefaultRageLevelTracker(Motor);
        foreach (IMutableRageLevel level in levels)
        {
            tracker.Add(level);
        }
        return tracker;
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>A plain rung that writes its switches, events and the tracker's changes to one call log.</summary>
internal sealed class LoggedRageLevel : BaseMutableRageLevel
{
    private readonly List<string> log;

    public LoggedRageLevel(IEventSystem eventSystem, List<string> log) : base(eventSystem)
    {
        this.log = log;
        OnBump += level => log.Add($"OnBump {level.Level}");
        OnReachedOne += level => log.Add($"OnReachedOne {level.Level}");
        OnReachedZero += level => log.Add($"OnReachedZero {level.Level}");
    }

    public static List<LoggedRageLevel> Ladder(IEventSystem eventSystem, List<string> log, int count = 6) =>
        [.. Enumerable.Range(0, count).Select(_ => new LoggedRageLevel(eventSystem, log))];

    public static void Follow(IRageLevelTracker tracker, List<string> log) =>
        tracker.OnLevelChange += (old, next) => log.Add($"OnLevelChange {old?.Level.ToString() ?? "-"} {next?.Level.ToString() ?? "-"}");

    public override void Enable()
    {
        log.Add($"Enable {Level}");
        base.Enable();
    }

    public override void Disable()
    {
        log.Add($"Disable {Level}");
        base.Disable();
    }
}
