/*
 * Follows RageLevelSFXMapper through whole runs: it plays a begin sound and a loop for the current
 * rage level, and an end sound when that level is left. The constructor resets the process-wide
 * services, builds a RageScene with its session manager and then registers the audio manager. Each
 * test creates its mapper before it initialises a session, drives the ladder with scene.Climb, and
 * reads the host's played clips through Played and Names.
 */
using Velmora.Assets;
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.Tests.Rage;

namespace Velmora.Tests.Audio;

/// <summary>
/// The shared service container is reset and refilled here, so these tests must not overlap with
/// others of the collection.
/// </summary>
[Collection(ProcessStatics.Name)]
public sealed class RageLevelSFXMapperTests : IDisposable
{
    private readonly RageScene scene;
    private readonly RunSessionManager sessions;
    private readonly DefaultAudioManager audio = new() { Theme = SynthSoundsThemes.Arcade };

    public RageLevelSFXMapperTests()
    {
        ProcessStatics.Reset();
        scene = new RageScene();
        sessions = scene.Sessions();
        ServiceContainer.Shared.audioManager = audio;
    }

    public void Dispose()
    {
        scene.Dispose();
        ProcessStatics.Reset();
    }

    /// <summary>
    /// Copies the records on each read, so a list taken earlier does not grow with later sounds.
    /// </summary>
    private List<AudioPlayRecord> Played => [.. scene.Host.Audio.Played];

    [Fact]
    public async Task The_first_rung_only_begins_each_climb_ends_the_old_rung_before_the_new_one_begins_and_the_run_end_closes_the_last()
    {
        RageLevelSFXMapper mapper = Mapper(SoundFixtures.Source("rage"));
        RunSession session = sessions.InitializeNewSession(scene.Player);
        session.Begin();
        Assert.Equal([("Rage0Begin", false), ("Rage0Loop", true)], Names(Played));
        scene.Climb(session);
        scene.Climb(session);
        // The run stands on level 2 now. Skipping what was played so far leaves just the sounds of
        // the climb from 2 to 3.
        int before = Played.Count;

        scene.Climb(session);

        Assert.Equal([("Rage2End", false), ("Rage3Begin", false), ("Rage3Loop", true)], Names(Played.Skip(before)));
        Assert.Equal("Arcade Rage3Loop", mapper.audioSource!.clip!.Name);
        Assert.True(mapper.audioSource.IsPlaying);
        await session.EndAsync(uploadScores: false);
        Assert.False(mapper.audioSource.IsPlaying);
        // Ending the run stops the loop first seen at the climb and adds the end sound of level 3
        // as the last record.
        Assert.Equal(("Rage3End", false), Names(Played)[^1]);
    }

    [Fact]
    public void Without_the_rage_sounds_in_the_theme_the_mapper_follows_the_run_and_plays_nothing()
    {
        audio.Theme = new SoundsTheme();
        Mapper(SoundFixtures.Source("rage"));
        RunSession session = sessions.InitializeNewSession(scene.Player);
        session.Begin();
        scene.Climb(session);

        // The level still rises to 1, so the silence comes from the empty theme and not from a run
        // that failed to climb.
        Assert.Equal(1, session.RageLevelTracker.CurrentLevel.Level);
        Assert.Empty(Played);
    }

    [Fact]
    public void A_mapper_switched_off_with_its_scene_frees_a_surviving_source_for_the_next_runs_loop()
    {
        // The source lives on a GameObject of its own, so deactivating the mapper's holder does
        // not switch the source off as well.
        AudioSource kept = SoundFixtures.Source("kept across scenes");
        RageLevelSFXMapper first = Mapper(kept);
        sessions.InitializeNewSession(scene.Player).Begin();
        // Deactivation has to release the loop through the audio manager. That manager refuses a
        // second loop on a busy source, so the next mapper would otherwise stay without its
        // Rage0Loop.
        first.GameObject.SetActive(false);
        Assert.False(kept.IsPlaying);

        Mapper(kept);
        sessions.InitializeNewSession(scene.Player).Begin();

        Assert.True(kept.IsPlaying);
        Assert.Equal(("Rage0Loop", true), Names(Played)[^1]);
    }

    [Theory]
    [InlineData(1, "Rage1Begin")]
    [InlineData(10, "Rage10Begin")]
    [InlineData(2, null)]
    public void A_rung_takes_the_sound_with_exactly_its_number(int level, string? expected)
    {
        // "Rage10Begin" comes first on purpose: a search by the prefix "Rage1" would return it for
        // level 1. Level 2 has no entry and must give null.
        string[] names = ["Rage10Begin", "Rage1Begin", "Rage1Loop"];
        Assert.Equal(expected, RageLevelSFXMapper.Find(names, "Begin", level));
    }

    [Fact]
    public void The_mapper_reads_the_eighteen_rage_names_of_the_catalogue_in_order()
    {
        RageLevelSFXMapper mapper = Mapper(SoundFixtures.Source("rage"));
        // Levels 0 to 5 with a begin, a loop and an end each make 6 × 3 = 18 names.
        Assert.Equal(18, mapper.EventNames.Count);
        Assert.Equal((SoundsConstants.Rage0Begin, SoundsConstants.Rage5End), (mapper.EventNames[0], mapper.EventNames[^1]));
        Assert.Equal(SoundsConstants.Rage4Loop, mapper.LoopEventName(4));
    }

    private static List<(string, bool)> Names(IEnumerable<AudioPlayRecord> played) =>
        [.. played.Select(p => (p.ClipName.Replace("Arcade ", "", StringComparison.Ordinal), p.Loop))];

    private static RageLevelSFXMapper Mapper(AudioSource source)
    {
        var holder = new GameObject("rage sounds");
        // The source is assigned while the holder is inactive, so the mapper already has it when
        // it is enabled.
        holder.SetActive(false);
        RageLevelSFXMapper mapper = holder.AddComponent<RageLevelSFXMapper>();
        mapper.audioSource = source;
        holder.SetActive(true);
        return mapper;
    }
}
