/*
 * Checks particle emitters and line renderers through their data, without drawing anything.
 * Emitter tests create the object inactive, set the fields and then activate it, because
 * activation starts the emission with whatever values are set at that moment. They then move time
 * on with host.Advance and read the living particles. Two of them fix the host's seed so that
 * random directions repeat from run to run.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Tests.Rendering;

public class EffectsDataTests
{
    [Fact]
    public void A_burst_fades_over_its_life_and_removes_its_object_when_done()
    {
        using var host = HeadlessHost.Create(seed: 7);
        var puff = new GameObject("landing puff");
        puff.SetActive(false);
        ParticleEmitter emitter = puff.AddComponent<ParticleEmitter>();
        emitter.burstCount = 10;
        emitter.lifetime = 0.5f;
        emitter.startColor = Color.White;
        emitter.endColor = Color.White.WithAlpha(0);
        emitter.destroyWhenDone = true;
        puff.SetActive(true);
        Assert.Equal(10, emitter.AliveCount);

        host.Advance(0.25);
        Particle sample = emitter.Particles[0];
        // After 0.25 of a 0.5 second life the alpha is about halfway from 255 to 0, near 127; the
        // wide range leaves room for the frame in which the sample is taken.
        Assert.InRange(emitter.ColorOf(sample).A, 100, 155);
        Assert.True(sample.position.Y > 0, "particles leave upwards along the cone");

        // Brings the total to 0.55 seconds, just past the lifetime, so the burst is over and its
        // object must be gone.
        host.Advance(0.3);
        Assert.Equal(0, emitter.AliveCount);
        Assert.True(puff.IsDestroyed);
    }

    [Fact]
    public void A_burst_from_the_pool_goes_back_to_the_pool_when_done()
    {
        using var host = HeadlessHost.Create();
        var spark = new Template("spark", root =>
        {
            ParticleEmitter emitter = root.AddComponent<ParticleEmitter>();
            emitter.lifetime = 0.2f;
            emitter.destroyWhenDone = true;
        });

        GameObject first = host.Engine.Pool.Spawn(spark);
        host.Advance(0.3);

        // With destroyWhenDone set, a pooled object is parked instead of destroyed, and the next
        // Spawn hands out the same one.
        Assert.False(first.IsDestroyed);
        Assert.Equal(1, host.Engine.Pool.CountParked(spark));
        Assert.Same(first, host.Engine.Pool.Spawn(spark));
        // The template sets no burst count, so 12 comes from the emitter's own default. It also
        // shows that the burst fires again on reuse.
        Assert.Equal(12, first.GetComponent<ParticleEmitter>()!.AliveCount);
    }

    [Fact]
    public void Equal_smallest_and_largest_angles_send_the_particles_along_a_ring()
    {
        using var host = HeadlessHost.Create(seed: 3);
        var shock = new GameObject("shock ring");
        shock.SetActive(false);
        ParticleEmitter emitter = shock.AddComponent<ParticleEmitter>();
        emitter.burstCount = 24;
        emitter.spreadAngle = 90f;
        // With both angles at 90 degrees from the upward axis, the vertical part of the velocity
        // is 5 * cos 90 = 0 and the full speed of 5 lies in the plane. No time is advanced, so
        // these are the starting velocities.
        emitter.minSpreadAngle = 90f;
        emitter.speed = 5f;
        shock.SetActive(true);

        foreach (Particle particle in emitter.Particles)
        {
            Assert.Equal(0f, particle.velocity.Y, 3);
            Assert.Equal(5f, particle.velocity.Length(), 3);
        }
    }

    [Fact]
    public void A_looping_stream_keeps_emitting_at_its_rate_until_stopped()
    {
        using var host = HeadlessHost.Create();
        var smoke = new GameObject("smoke");
        smoke.SetActive(false);
        ParticleEmitter emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.burstCount = 0;
        emitter.rate = 20;
        emitter.lifetime = 10;
        emitter.duration = 0.5f;
        emitter.loop = true;
        emitter.maxParticles = 100;
        smoke.SetActive(true);

        // Two seconds at 20 a second make 40, or 39 if the last one is still a fraction short. The
        // 0.5 second duration passes four times, so looping is needed to get there; the lifetime
        // of 10 and the cap of 100 keep either from lowering the count.
        host.Advance(2.0);
        Assert.InRange(emitter.AliveCount, 39, 40);
        // Stop ends emission only: the living particles stay, so the count is the same a second
        // later.
        emitter.Stop();
        host.Advance(1.0);
        Assert.InRange(emitter.AliveCount, 39, 40);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void Line_points_in_local_space_follow_their_object()
    {
        using var host = HeadlessHost.Create();
        var trail = new GameObject("trail");
        LineRenderer line = trail.AddComponent<LineRenderer>();
        line.useWorldSpace = false;
        line.width = 0.2f;
        line.SetPoints([Vector3.Zero, new Vector3(0, 0, 4)]);
        // Moved after the points were set, so they must be converted when read. The line then runs
        // from (10, 0, 0) to (10, 0, 4), and half the width of 0.2 widens its bounds to a minimum
        // of (9.9, -0.1, -0.1).
        trail.Transform.Position = new Vector3(10, 0, 0);

        Assert.Equal(new Vector3(10, 0, 4), line.GetWorldPoint(1));
        Assert.True(Vector3.Distance(new Vector3(9.9f, -0.1f, -0.1f), line.Bounds.Min) < 1e-4f);
        Assert.Contains(line, host.Engine.Rendering.LineRenderers);
    }
}
