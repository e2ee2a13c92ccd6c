using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>What a picked-up coin shows: its disc goes and a burst of sparkles takes its place; a coin back from the pool shows its disc again.</summary>
public sealed class PickupEffect : Behaviour
{
    public GameObject? disc;
    public ParticleEmitter? sparkles;

    // The burst's particles are made with the coin, not when it is picked up.
    protected override void Start() => sparkles?.Emit(0);

    protected override void OnEnable()
    {
        disc?.SetActive(true);
        sparkles?.Clear();
    }

    public void Play()
    {
        disc?.SetActive(false);
        sparkles?.Play();
    }
}
