/*
 * Tests two components that react to events of a run: ComboSFXMapper plays a sound when a combo
 * group is banked, and RageClimbReaction raises OnClimb when the rage level goes up. Both are
 * added before the session is created and pick it up from there. The theme holds just the
 * ComboBanked sound, so any other sound name would stay silent.
 */
using Velmora.Audio;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.Tests.Rage;

namespace Velmora.Tests.Audio;

[Collection(ProcessStatics.Name)]
public sealed class RunReactionsTests : IDisposable
{
    private readonly RageScene scene;
    private readonly RunSessionManager sessions;

    public RunReactionsTests()
    {
        // The reset comes first, as it would otherwise discard the audio manager registered below.
        ProcessStatics.Reset();
        scene = new RageScene();
        sessions = scene.Sessions();
        ServiceContainer.Shared.audioManager = new DefaultAudioManager { Theme = SoundFixtures.Theme((SoundsConstants.ComboBanked, "fanfare", 1f)) };
    }

    public void Dispose()
    {
        scene.Dispose();
        ProcessStatics.Reset();
    }

    private sealed class Flash : Behaviour
    {
        /// <summary>
        /// Counts the calls made through the listener, which is bound to Play by its name.
        /// </summary>
        public int count;

        public void Play() => count++;
    }

    [Fact]
    public void A_banked_combo_group_of_the_latest_run_plays_its_sound_and_a_lost_one_does_not()
    {
        AudioSource source = SoundFixtures.Source("player");
        source.GameObject.AddComponent<ComboSFXMapper>().audioSource = source;
        RunSession old = sessions.InitializeNewSession(scene.Player);
        // The second session replaces the first as the one being listened to, so the bank raised
        // on old at the end must be ignored.
        RunSession run = sessions.InitializeNewSession(scene.Player);

        // True stands for a banked group and false for a lost one. Three signals are raised and
        // only this one may sound.
        run.ComboCounter.onComboEnd.OnNext(true);
        run.ComboCounter.onComboEnd.OnNext(false);
        old.ComboCounter.onComboEnd.OnNext(true);

        Assert.Equal(["fanfare"], scene.Host.Audio.Played.Select(p => p.ClipName));
    }

    [Fact]
    public async Task Climbs_of_the_ladder_react_and_its_start_end_and_drops_do_not()
    {
        var holder = new GameObject("rage flash");
        Flash flash = holder.AddComponent<Flash>();
        holder.AddComponent<RageClimbReaction>().OnClimb.AddListener(flash, nameof(Flash.Play));
        RunSession run = sessions.InitializeNewSession(scene.Player);
        run.Begin();
        scene.Climb(run);
        scene.Climb(run);
        // Begin has also entered level 0 by now, so a count of 2 shows that only the two climbs
        // were reported.
        Assert.Equal(2, flash.count);

        // Fifteen seconds without a climb let the ladder fall back to level 0. The count is
        // compared again after the run has ended, which covers the drops and the end together.
        scene.Host.Advance(15);
        Assert.Equal(0, run.RageLevelTracker.CurrentLevel.Level);
        await run.EndAsync(uploadScores: false);
        Assert.Equal(2, flash.count);
    }
}
