using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>What a picked-up coin shows: its disc goes and a burst of sparkles takes its place.</summary>
public sealed class PickupEffect : Behaviour
{
    public GameObject? disc;
    public ParticleEmitter? sparkles;

    public void Play()
    {
        disc?.SetActive(false);
        sparkles?.Play();
    }
}
