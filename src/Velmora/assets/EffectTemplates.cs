using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Assets;

/// <summary>
/// The game's particle effects. The one-off bursts (<see cref="LandingDust"/> to <see cref="FartPuff"/>) are spawned
/// where an event happens and return to the object pool once their last particle is gone; the replays
/// (<see cref="CoinSparkle"/> to <see cref="RageUpFlash"/>) sit on the player and play each time their toggler is
/// switched on.
/// </summary>
public static class EffectTemplates
{
    public static readonly Template LandingDust = Burst("Landing Dust", emitter =>
    {
        Shape(emitter, count: 16, speed: 2.4f, spread: 80f, lifetime: 0.5f, gravity: 0.35f);
        Look(emitter, new Color(235, 225, 200, 230), 0.35f, 0.1f);
    });

    /// <summary>A flat ring racing out along the ground.</summary>
    public static readonly Template HeavyLandingShockRing = Burst("Heavy Landing Shock Ring", emitter =>
    {
        Shape(emitter, count: 40, speed: 7f, spread: 90f, lifetime: 0.4f, gravity: 0f);
        emitter.minSpreadAngle = 90f;
        Look(emitter, new Color(210, 235, 255, 240), 0.3f, 0.08f);
    });

    public static readonly Template MarkerMissPuff = Burst("Marker Miss Puff", emitter =>
    {
        Shape(emitter, count: 10, speed: 1.1f, spread: 60f, lifetime: 0.7f, gravity: -0.15f);
        Look(emitter, new Color(150, 150, 160, 200), 0.25f, 0.45f);
    });

    /// <summary>Heavy chunks flung forward and up, falling fast.</summary>
    public static readonly Template CrashDebris = Burst("Crash Debris", emitter =>
    {
        Shape(emitter, count: 30, speed: 6.5f, spread: 70f, lifetime: 1.1f, gravity: 1.4f);
        emitter.direction = Vector3.Normalize(new Vector3(0f, 1f, -0.6f));
        Look(emitter, new Color(255, 140, 60), 0.3f, 0.15f);
    });

    /// <summary>A greenish cloud left behind the character that swells as it fades.</summary>
    public static readonly Template FartPuff = Burst("Fart Puff", emitter =>
    {
        Shape(emitter, count: 12, speed: 1.4f, spread: 45f, lifetime: 0.9f, gravity: -0.05f);
        emitter.direction = -Vector3.UnitZ;
        Look(emitter, new Color(170, 200, 90, 210), 0.2f, 0.6f);
    });

    public static readonly Template CoinSparkle = Replay("Coin Sparkle", emitter =>
    {
        Shape(emitter, count: 18, speed: 2.8f, spread: 180f, lifetime: 0.45f, gravity: 0f);
        Look(emitter, new Color(255, 215, 70), 0.3f, 0.06f);
    });

    public static readonly Template MarkerHitBurst = Replay("Marker Hit Burst", emitter =>
    {
        Shape(emitter, count: 28, speed: 4.5f, spread: 180f, lifetime: 0.55f, gravity: 0.2f);
        Look(emitter, new Color(90, 255, 200), 0.28f, 0.05f);
    });

    /// <summary>A warm column rising around the character for most of a second.</summary>
    public static readonly Template ReviveGlow = Replay("Revive Glow", emitter =>
    {
        Shape(emitter, count: 10, speed: 1.8f, spread: 25f, lifetime: 0.8f, gravity: -0.2f);
        emitter.rate = 60f;
        emitter.duration = 0.8f;
        emitter.maxParticles = 80;
        Look(emitter, new Color(255, 240, 170, 220), 0.4f, 0.08f);
    });

    /// <summary>A big hot flash all round the character.</summary>
    public static readonly Template RageUpFlash = Replay("Rage Up Flash", emitter =>
    {
        Shape(emitter, count: 48, speed: 6f, spread: 180f, lifetime: 0.45f, gravity: 0f);
        emitter.maxParticles = 64;
        Look(emitter, new Color(255, 80, 40), 0.55f, 0.05f);
    });

    private static Template Burst(string name, Action<ParticleEmitter> configure) => new(name, root =>
    {
        ParticleEmitter emitter = root.AddComponent<ParticleEmitter>();
        configure(emitter);
        emitter.destroyWhenDone = true;
    });

    private static Template Replay(string name, Action<ParticleEmitter> configure) => new(name, root =>
    {
        ParticleEmitter emitter = root.AddComponent<ParticleEmitter>();
        configure(emitter);
        emitter.playOnEnable = false;
        ParticleSystemToggler toggler = root.AddComponent<ParticleSystemToggler>();
        toggler.target = emitter;
        toggler.Enabled = false;
    });

    private static void Shape(ParticleEmitter emitter, int count, float speed, float spread, float lifetime, float gravity)
    {
        emitter.burstCount = count;
        emitter.maxParticles = Math.Max(emitter.maxParticles, count);
        emitter.speed = speed;
        emitter.spreadAngle = spread;
        emitter.lifetime = lifetime;
        emitter.gravity = gravity;
    }

    private static void Look(ParticleEmitter emitter, Color color, float startSize, float endSize)
    {
        emitter.startColor = color;
        emitter.endColor = color.WithAlpha(0);
        emitter.startSize = startSize;
        emitter.endSize = endSize;
    }
}
