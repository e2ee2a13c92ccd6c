using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// Emits particles in a cone around a local direction, as a burst when played and as a stream while playing.
/// Particles live in world space, fade from the start to the end colour and size, and are simulated here so
/// headless runs see them too. With <see cref="destroyWhenDone"/> the object removes itself once nothing is left:
/// back to the object pool when the pool made it, else destroyed.
/// </summary>
public sealed class ParticleEmitter : Behaviour, IWorldShiftReceiver
{
    public int maxParticles = 64;
    public int burstCount = 12;

    /// <summary>Particles per second while the stream runs; 0 for a burst only.</summary>
    public float rate;

    /// <summary>Seconds the stream runs per play; with <see cref="loop"/> it starts over.</summary>
    public float duration = 1f;
    public bool loop;
    public bool playOnEnable = true;
    public float lifetime = 0.8f;
    public float speed = 3f;

    /// <summary>Half angle of the emission cone, in degrees.</summary>
    public float spreadAngle = 35f;

    /// <summary>Smallest angle from the cone's axis, in degrees: equal to <see cref="spreadAngle"/>, particles leave along a ring.</summary>
    public float minSpreadAngle;

    /// <summary>Local direction the cone points along.</summary>
    public Vector3 direction = Vector3.UnitY;

    /// <summary>Share of world gravity (9.81 m/s² down) that pulls the particles.</summary>
    public float gravity = 0.5f;
    public Color startColor = Color.White;
    public Color endColor = Color.White.WithAlpha(0);
    public float startSize = 0.25f;
    public float endSize = 0.05f;
    public bool destroyWhenDone;

    private Particle[] particles = [];
    private float elapsed;
    private float emitDebt;

    public bool IsPlaying { get; private set; }

    /// <summary>Playing, or still showing particles from an earlier emission.</summary>
    public bool IsAlive => IsPlaying || AliveCount > 0;

    public int AliveCount { get; private set; }

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, AliveCount);

    public Color ColorOf(in Particle particle) => startColor.Lerp(endColor, particle.LifeFraction);

    public float SizeOf(in Particle particle) => startSize + ((endSize - startSize) * particle.LifeFraction);

    /// <summary>Restarts the emitter: a burst now, then the stream (if it has a rate) for its duration.</summary>
    public void Play()
    {
        // A burst-only emitter has nothing left to emit once the burst is out.
        IsPlaying = rate > 0;
        elapsed = 0;
        emitDebt = 0;
        Emit(burstCount);
    }

    /// <summary>Stops emitting; live particles finish their lives.</summary>
    public void Stop() => IsPlaying = false;

    public void Clear() => AliveCount = 0;

    /// <summary>Live particles are in world space: they move with the world.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        for (int i = 0; i < AliveCount; i++)
        {
            particles[i].position += offset;
        }
    }

    public void Emit(int count)
    {
        EnsureCapacity();
        Vector3 origin = Transform.Position;
        var axis = Vector3.Normalize(Transform.TransformDirection(direction.LengthSquared() > 0 ? direction : Vector3.UnitY));
        float spread = spreadAngle * MathF.PI / 180f;
        float inner = Math.Min(minSpreadAngle, spreadAngle) * MathF.PI / 180f;
        for (int i = 0; i < count && AliveCount < particles.Length; i++)
        {
            particles[AliveCount++] = new Particle
            {
                position = origin,
                velocity = RandomInCone(axis, inner, spread) * speed,
                age = 0,
                lifetime = lifetime,
            };
        }
    }

    public Bounds Bounds
    {
        get
        {
            if (AliveCount == 0)
            {
                return new Bounds(Transform.Position, Vector3.Zero);
            }
            Vector3 min = particles[0].position;
            Vector3 max = min;
            for (int i = 1; i < AliveCount; i++)
            {
                min = Vector3.Min(min, particles[i].position);
                max = Vector3.Max(max, particles[i].position);
            }
            var pad = new Vector3(MathF.Max(startSize, endSize) * 0.5f);
            return Bounds.FromMinMax(min - pad, max + pad);
        }
    }

    protected internal override void OnEnable()
    {
        // The particles' room is made now rather than at the first emission, which may come in the middle of play.
        EnsureCapacity();
        Host.Rendering.Add(this);
        if (playOnEnable)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Host.Rendering.Remove(this);
        IsPlaying = false;
        AliveCount = 0;
    }

    protected internal override void Update()
    {
        float dt = Host.Time.DeltaTime;
        Simulate(dt);
        if (IsPlaying)
        {
            RunStream(dt);
        }
        if (destroyWhenDone && !IsAlive)
        {
            RemoveObject();
        }
    }

    private void Simulate(float dt)
    {
        var pull = new Vector3(0, -9.81f * gravity * dt, 0);
        int i = 0;
        while (i < AliveCount)
        {
            ref Particle particle = ref particles[i];
            particle.age += dt;
            if (particle.age >= particle.lifetime)
            {
                // Swap the last live particle in; order does not matter for drawing.
                particles[i] = particles[--AliveCount];
                continue;
            }
            particle.velocity += pull;
            particle.position += particle.velocity * dt;
            i++;
        }
    }

    private void RunStream(float dt)
    {
        elapsed += dt;
        if (rate > 0)
        {
            emitDebt += rate * dt;
            int due = (int)emitDebt;
            emitDebt -= due;
            Emit(due);
        }
        if (elapsed >= duration)
        {
            if (loop)
            {
                elapsed -= duration;
            }
            else
            {
                IsPlaying = false;
            }
        }
    }

    private void EnsureCapacity()
    {
        if (particles.Length != maxParticles)
        {
            Array.Resize(ref particles, Math.Max(1, maxParticles));
            AliveCount = Math.Min(AliveCount, particles.Length);
        }
    }

    private void RemoveObject()
    {
        if (Host.Pool.IsPooled(GameObject))
        {
            Host.Pool.Despawn(GameObject);
        }
        else
        {
            GameObject.Destroy(GameObject);
        }
    }

    // Uniform over the band of the unit sphere between the two angles from the axis.
    private Vector3 RandomInCone(Vector3 axis, float minAngle, float maxAngle)
    {
        float cosMin = MathF.Cos(minAngle);
        float cosMax = MathF.Cos(maxAngle);
        float cos = cosMin - (Host.Random.Value * (cosMin - cosMax));
        float sin = MathF.Sqrt(MathF.Max(0, 1f - (cos * cos)));
        float turn = Host.Random.Value * MathF.Tau;
        Vector3 helper = MathF.Abs(axis.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(axis, helper));
        var v = Vector3.Cross(axis, u);
        return (axis * cos) + (u * (sin * MathF.Cos(turn))) + (v * (sin * MathF.Sin(turn)));
    }
}
