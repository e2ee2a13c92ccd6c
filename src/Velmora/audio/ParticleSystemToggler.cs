using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// Replays a particle effect each time it is enabled, then switches itself off a second of real time later, so
/// the next enable (from an animation, a UI event or a scene reaction calling <see cref="Replay"/>) plays it again.
/// Every enable starts its own wait, and every wait that ends switches the component off.
/// </summary>
public sealed class ParticleSystemToggler : Behaviour
{
    public const float ReplaySeconds = 1f;

    public ParticleEmitter? target;

    // Real times at which a wait ends, earliest first; kept here rather than as delayed calls, so replaying
    // allocates nothing.
    private readonly List<double> waitsEndAt = new(4);
    private List<ParticleEmitter>? systems;

    /// <summary>Switches the component off and on again: the effect restarts even while it is still on.</summary>
    public void Replay()
    {
        Enabled = false;
        Enabled = true;
    }

    // Found as the object first becomes active, even while the toggler is off, so the first replay looks nothing up.
    protected override void Awake() => systems = target?.GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);

    protected override void OnEnable()
    {
        double now = Host.Time.RealtimeSinceStartup;
        // Waits that ended while the component was off had nothing left to switch off.
        while (waitsEndAt.Count > 0 && waitsEndAt[0] <= now)
        {
            waitsEndAt.RemoveAt(0);
        }
        waitsEndAt.Add(now + ReplaySeconds);
        if (target is null)
        {
            return;
        }
        systems ??= target.GameObject.GetComponentsInChildren<ParticleEmitter>(includeInactive: true);
        // Emission stops first; particles already out live on.
        foreach (ParticleEmitter system in systems)
        {
            system.Stop();
        }
        foreach (ParticleEmitter system in systems)
        {
            system.Play();
        }
    }

    protected override void Update()
    {
        if (waitsEndAt.Count > 0 && waitsEndAt[0] <= Host.Time.RealtimeSinceStartup)
        {
            waitsEndAt.RemoveAt(0);
            Enabled = false;
        }
    }
}
