using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// The coin strung along jumps: a spinning gold disc in a trigger box on the "Coin" layer and a burst of sparkles
/// when collected. Its pick-up sound is the run's: the sound mapper plays the coin steps, climbing along a string,
/// on every collection, so the coin carries no sound of its own (a coin that has an audio source tunes it by its
/// place in its string).
/// </summary>
public static class CoinTemplate
{
    public const string Name = "Coin";
    public const float Size = 0.7f;

    public static readonly Color Gold = new(250, 200, 40);
    private static readonly Color sparkleColor = new(255, 236, 150);

    public static readonly Template Coin = new(Name, Build);

    private static void Build(GameObject root)
    {
        root.Layer = Layers.Coin;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(Size, Size, Size);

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
        // A little of its own shine, so a string of coins still reads as gold on a dark night.
        mesh.emission = 0.4f;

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
        root.AddComponent<Coin>().OnCollect.AddListener(effect, nameof(PickupEffect.Play));
    }
}
