using System.Globalization;
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Audio;
using Velmora.Events;
using Velmora.RegionLoader;
using Velmora.SectorShuffler;

namespace Velmora.Services;

/// <summary>
/// What was played since start-up, over every run: distance, coins, markers, the obstacle sequences built,
/// entered, cleared and invalidated, crashes, runs begun (a revive carries on the same run), the highest rung, the
/// error lines logged, the sounds played, the themes entered, the region scenes loaded, the revives and the runs
/// whose distance went onto the leaderboard. It lives across scene loads and follows each new track's
/// chain and player by itself.
/// </summary>
public sealed class PlaySummary : Behaviour
{
    public const int Rungs = 6;

    /// <summary>Counts the error lines; given by whoever sets the summary up.</summary>
    public ErrorCountLogSink? errors;

    private readonly HashSet<ObstacleSequence> known = [];
    private readonly HashSet<Region> knownRegions = [];
    private readonly HashSet<string> themes = new(StringComparer.Ordinal);
    private readonly Action regionLoaded;
    private AtmosphereBlender? blender;
    private readonly Action<ObstacleSequence> stateChanged;
    private readonly Action<IEvent> hit;
    private readonly Action<IEvent> missed;
    private readonly Action<IEvent> collected;
    private readonly Action<IEvent> crashed;
    private readonly Action<IEvent> revived;
    private readonly Action<RunSession?, RunSession> newSession;
    private readonly Action<RunSession> begun;
    private readonly Action<RunSession> ended;
    private readonly int[] enteredAt = new int[Rungs];
    private readonly int[] clearedAt = new int[Rungs];
    private IEventSystem? bus;
    private RunSessionManager? sessions;
    private RunSession? currentSession;
    private ObstacleSequenceChain? chain;
    private IDisposable? followed;
    private ThirdPersonCharacterControllerGUI? controller;
    private ObstacleSequence? inside;
    private ObstacleSequence? lastEntered;
    private ObstacleSequence? lastCleared;
    private Injector? injector;
    private float finishedDistance;
    private int finishedHighestRung;

    public PlaySummary()
    {
        stateChanged = StateChanged;
        hit = _ => MarkersHit++;
        missed = _ => MarkersMissed++;
        collected = _ => Coins++;
        crashed = _ => Crashed();
        revived = _ => Revives++;
        newSession = NewSession;
        begun = _ => Runs++;
        ended = Bank;
        regionLoaded = () => RegionsLoaded++;
    }

    public int Coins { get; private set; }

    public int MarkersHit { get; private set; }

    public int MarkersMissed { get; private set; }

    public int SequencesBuilt { get; private set; }

    public int SequencesEntered { get; private set; }

    public int SequencesCleared { get; private set; }

    public int SequencesInvalidated { get; private set; }

    public int Crashes { get; private set; }

    public int Runs { get; private set; }

    public int Revives { get; private set; }

    /// <summary>Runs whose end put their distance on the leaderboard.</summary>
    public int ScoresUploaded { get; private set; }

    /// <summary>Metres run over every run.</summary>
    public float Distance => finishedDistance + (currentSession?.DistanceCounter.Distance ?? 0f);

    public int HighestRung => Math.Max(finishedHighestRung, currentSession?.RageLevelTracker.HighestReachedLevel ?? 0);

    public int Exceptions => errors?.Errors ?? 0;

    /// <summary>Region scenes that finished loading beside the track.</summary>
    public int RegionsLoaded { get; private set; }

    /// <summary>Distinct themes whose opening sector was reached, over every run.</summary>
    public int ThemesEntered
    {
        get
        {
            CollectThemes();
            return themes.Count;
        }
    }

    /// <summary>Sounds started through the audio manager.</summary>
    public long SoundsPlayed => (ServiceContainer.Shared.audioManager as DefaultAudioManager)?.SoundsPlayed ?? 0;

    /// <summary>Sequences entered, by the rung they were built for.</summary>
    public ReadOnlySpan<int> EnteredByRung => enteredAt;

    /// <summary>Sequences cleared without a crash, by the rung they were built for.</summary>
    public ReadOnlySpan<int> ClearedByRung => clearedAt;

    /// <summary>The summary as one JSON line, its keys in a fixed order.</summary>
    public string ToJson() => string.Create(CultureInfo.InvariantCulture,
        $"{{\"simulated_seconds\":{Host.Time.TimeSinceStartup:0.##},\"distance\":{Distance:0.##},\"coins\":{Coins},\"markers_hit\":{MarkersHit},\"markers_missed\":{MarkersMissed},\"sequences_built\":{SequencesBuilt},\"sequences_entered\":{SequencesEntered},\"sequences_cleared\":{SequencesCleared},\"sequences_invalidated\":{SequencesInvalidated},\"crashes\":{Crashes},\"runs\":{Runs},\"highest_rung\":{HighestRung},\"exceptions\":{Exceptions},\"sounds_played\":{SoundsPlayed},\"themes_entered\":{ThemesEntered},\"regions_loaded\":{RegionsLoaded},\"revives\":{Revives},\"scores_uploaded\":{ScoresUploaded}}}");

    protected override void Awake() => Host.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        FollowServices();
        FollowTrack();
        FollowRegions();
        if (chain is null || chain.IsDestroyed)
        {
            return;
        }
        List<ObstacleSequence> sequences = chain.sequences;
        for (int i = 0; i < sequences.Count; i++)
        {
            if (known.Add(sequences[i]))
            {
                sequences[i].stateChanges += stateChanged;
            }
        }
        // Sequences behind the player are destroyed; forgetting them keeps their trees collectable.
        if (known.Count > 2 * sequences.Count + 8)
        {
            known.RemoveWhere(static sequence => sequence.IsDestroyed);
        }
    }

    private void FollowRegions()
    {
        List<Region> regions = Region.allRegions;
        for (int i = 0; i < regions.Count; i++)
        {
            if (knownRegions.Add(regions[i]))
            {
                regions[i].onDidLoad.AddListener(regionLoaded);
            }
        }
        if (knownRegions.Count > 2 * regions.Count + 8)
        {
            knownRegions.RemoveWhere(static region => region.IsDestroyed);
        }
    }

    // The world's blender lives in the gameplay scene, which a retry reloads, so its themes are kept here too:
    // taken as each run ends, while its scene is still there, and looked up again in the next scene.
    private void CollectThemes()
    {
        if (blender is null || blender.IsDestroyed)
        {
            blender = Host.FindObjectOfType<AtmosphereBlender>();
        }
        if (blender is { IsDestroyed: false } && blender.ThemesEntered.Count > 0)
        {
            themes.UnionWith(blender.ThemesEntered);
        }
    }

    protected override void OnDestroy()
    {
        followed?.Dispose();
        bus?.Dispose(VelmoraEvents.CharacterHitMarker, hit);
        bus?.Dispose(VelmoraEvents.CharacterMissMarker, missed);
        bus?.Dispose(VelmoraEvents.CharacterCollectible, collected);
        bus?.Dispose(VelmoraEvents.CharacterCrash, crashed);
        bus?.Dispose(VelmoraEvents.CharacterRevives, revived);
        if (sessions is not null)
        {
            sessions.OnNewSession -= newSession;
        }
    }

    private void FollowServices()
    {
        ServiceContainer container = ServiceContainer.Shared;
        if (bus is null && container.events is { } events)
        {
            bus = events;
            bus.Subscribe(VelmoraEvents.CharacterHitMarker, hit, null);
            bus.Subscribe(VelmoraEvents.CharacterMissMarker, missed, null);
            bus.Subscribe(VelmoraEvents.CharacterCollectible, collected, null);
            bus.Subscribe(VelmoraEvents.CharacterCrash, crashed, null);
            bus.Subscribe(VelmoraEvents.CharacterRevives, revived, null);
        }
        if (sessions is null && container.runSessionManager is { } manager)
        {
            sessions = manager;
            sessions.OnNewSession += newSession;
        }
    }

    // Once per gameplay scene: its chain, and the sequence its player is inside, as its injector names them.
    private void FollowTrack()
    {
        if (ReferenceEquals(Injector.current, injector))
        {
            return;
        }
        injector = Injector.current;
        blender = null;
        chain = injector?.obstacleSequenceChain as ObstacleSequenceChain;
        followed?.Dispose();
        followed = null;
        inside = null;
        controller = injector?.player;
        if (controller?.character is { } motor)
        {
            followed = motor.CurrentSequence.Subscribe(this, static (sequence, self) => self.SequenceChanged(sequence));
        }
    }

    // Each sequence counts once: a jump above a sequence's volume leaves it and enters it again.
    private void SequenceChanged(ObstacleSequence? sequence)
    {
        if (ReferenceEquals(sequence, inside))
        {
            return;
        }
        if (inside is not null && controller is { IsDead: false } && !ReferenceEquals(inside, lastCleared))
        {
            lastCleared = inside;
            SequencesCleared++;
            clearedAt[Rung(inside)]++;
        }
        inside = sequence;
        if (sequence is not null && !ReferenceEquals(sequence, lastEntered))
        {
            lastEntered = sequence;
            SequencesEntered++;
            enteredAt[Rung(sequence)]++;
        }
    }

    // A crash in a sequence counted as cleared on an earlier way out of it takes that back.
    private void Crashed()
    {
        Crashes++;
        if (inside is not null && ReferenceEquals(inside, lastCleared))
        {
            lastCleared = null;
            SequencesCleared--;
            clearedAt[Rung(inside)]--;
        }
    }

    private static int Rung(ObstacleSequence sequence) => Math.Clamp(sequence.LockedLevel, 0, Rungs - 1);

    private void StateChanged(ObstacleSequence sequence)
    {
        if (sequence.CurrentState == ObstacleSequence.State.Generated)
        {
            SequencesBuilt++;
        }
        else if (sequence.CurrentState == ObstacleSequence.State.Invalidated)
        {
            SequencesInvalidated++;
        }
    }

    private void NewSession(RunSession? previous, RunSession next)
    {
        currentSession = next;
        next.OnBegin += begun;
        next.OnEnd += ended;
    }

    // A run's figures are taken when it ends, while its player is still there to measure.
    private void Bank(RunSession session)
    {
        CollectThemes();
        finishedDistance += session.DistanceCounter.Distance;
        finishedHighestRung = Math.Max(finishedHighestRung, session.RageLevelTracker.HighestReachedLevel);
        ScoresUploaded += session.ScoresUploaded ? 1 : 0;
        if (ReferenceEquals(session, currentSession))
        {
            currentSession = null;
        }
    }
}
