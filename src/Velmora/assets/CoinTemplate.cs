using System.Numerics;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// The coin strung along jumps: a spinning gold disc in a trigger box on the "Coin" layer, a pick-up chime
/// whose pitch the coin sets by its place in its string, and a burst of sparkles when collected.
/// </summary>
public static class CoinTemplate
{
    public const string Name = "Coin";
    public const string ChimeName = "coin-chime";
    public const float Size = 0.7f;

    public static readonly Color Gold = new(250, 200, 40);
    private static readonly Color sparkleColor = new(255, 236, 150);

    // One clip serves every coin.
    private static readonly Lazy<AudioClip> chime = new(() => AudioClip.Synthesize(ChimeName,
    [
        new SynthNote { waveform = Waveform.Sine, frequency = 988f, duration = 0.09f, volume = 0.35f, envelope = new Envelope(0.003f, 0.04f, 0.6f, 0.08f) },
        new SynthNote { waveform = Waveform.Sine, frequency = 1319f, start = 0.06f, duration = 0.12f, volume = 0.3f, envelope = new Envelope(0.003f, 0.05f, 0.5f, 0.12f) },
    ]));

    public static readonly Template Coin = new(Name, Build);

    private static void Build(GameObject root)
    {
        root.Layer = Layers.Coin;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(Size, Size, Size);
        AudioSource audio = root.AddComponent<AudioSource>();
        audio.clip = chime.Value;
        audio.playOnAwake = false;
        audio.volume = 0.7f;

        var disc = new GameObject("Disc");
        disc.Transform.SetParent(root.Transform, worldPositionStays: false);
        disc.AddComponent<CoinSpin>();
        var face = new GameObject("Face");
        face.Transform.SetParent(disc.Transform, worldPositionStays: false);
        // An upright cylinder laid on its side: a disc facing along the run.
        face.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        face.Transform.LocalScale = new Vector3(Size, 0.08f, Size);
        MeshRenderer mesh = face.AddComponent<MeshRenderer>();
        mesh.mesh = PrimitiveMesh.Cylinder;
        mesh.color = Gold;

        var burst = new GameObject("Sparkles");
        burst.Transform.SetParent(root.Transform, worldPositionStays: false);
        ParticleEmitter sparkles = burst.AddComponent<ParticleEmitter>();
        sparkles.playOnEnable = false;
        sparkles.maxParticles = 16;
        sparkles.burstCount = 14;
        sparkles.lifetime = 0.45f;
        sparkles.speed = 2.4f;
        sparkles.spreadAngle = 180f;
        sparkles.gravity = 0.2f;
        sparkles.startColor = sparkleColor;
        sparkles.endColor = sparkleColor.WithAlpha(0);
        sparkles.startSize = 0.16f;
        sparkles.endSize = 0.04f;

        PickupEffect effect = root.AddComponent<PickupEffect>();
        effect.disc = disc;
        effect.sparkles = sparkles;
        Coin coin = root.AddComponent<Coin>();
        coin.audioSource = audio;
        coin.OnCollect.AddListener(audio, nameof(AudioSource.Play));
        coin.OnCollect.AddListener(effect, nameof(PickupEffect.Play));
    }
}
