/*
 * Checks the timing of ParticleSystemToggler, which restarts a particle effect on Replay and
 * switches itself off about a second later. The theory runs with time scales 1 and 0 and expects
 * the same result, so the wait must not depend on scaled time.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Audio;

public sealed class ParticleSystemTogglerTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_replay_within_the_second_restarts_the_effect_and_the_first_wait_still_switches_it_off(float timeScale)
    {
        using var host = HeadlessHost.Create();
        host.Time.TimeScale = timeScale;
        var glow = new GameObject("glow");
        // Inactive while it is built, so target and Enabled are set before anything wakes.
        glow.SetActive(false);
        ParticleEmitter emitter = glow.AddComponent<ParticleEmitter>();
        emitter.playOnEnable = false;
        emitter.rate = 30;
        emitter.duration = 0.3f;
        ParticleEmitter sparks = new GameObject("sparks").AddComponent<ParticleEmitter>();
        sparks.playOnEnable = false;
        sparks.Transform.SetParent(glow.Transform);
        ParticleSystemToggler toggler = glow.AddComponent<ParticleSystemToggler>();
        toggler.target = emitter;
        toggler.Enabled = false;
        glow.SetActive(true);

        toggler.Replay();
        Assert.True(emitter.IsPlaying);
        // The sparks are a child of the glow, so this shows that Replay reaches child emitters
        // too.
        Assert.Equal(sparks.burstCount, sparks.AliveCount);
        host.Advance(0.5);
        // Stopped by hand, so that IsPlaying below can only come from the second Replay.
        emitter.Stop();
        toggler.Replay();
        Assert.True(emitter.IsPlaying);

        // The clock now stands at 1.02 s. The wait from 0 s ended at 1 s and switched the toggler
        // off, although the replay at 0.5 s came later.
        host.Advance(0.52);
        Assert.False(toggler.Enabled);
        // Replayed at 1.02 s, it is switched off at 1.5 s by the wait the second replay started.
        toggler.Replay();
        // This reaches 1.48 s, just before the second wait ends, and the next advance reaches 1.52
        // s, just after it.
        host.Advance(0.46);
        Assert.True(toggler.Enabled);
        host.Advance(0.04);
        Assert.False(toggler.Enabled);
    }
}
