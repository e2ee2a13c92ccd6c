using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

public static partial class DemoScene
{
    // Coins follow the arc of the autopilot's jump at the lowest rung's running speed, starting where its ray meets
    // the box.
    private const float JumpPower = 12f;
    private const float JumpGravity = 9.81f * 2f;
    private const float CoinsPerJump = 5;

    private static readonly Color coinColor = new(250, 200, 40);

    /// <summary>Coins along each jump's arc, under one parent so a new run can put them all back.</summary>
    private static GameObject BuildCoins()
    {
        var coins = new GameObject("Coins");
        float speed = PlayerAnimator.RunSpeed * RageLevels.ZeroRageLevel.AnimationSpeed;
        float takeOff = (speed * 0.35f) + PlayerTemplate.CapsuleRadius;
        int n = 0;
        foreach (TrackObstacle obstacle in Obstacles)
        {
            float start = obstacle.Front - takeOff;
            for (int k = 1; k <= CoinsPerJump; k++)
            {
                float t = k * 0.2f;
                float y = (JumpPower * t) - (0.5f * JumpGravity * t * t);
                Coin(coins, $"Coin {n++}", new Vector3(0f, y + 1f, start + (speed * t)), k * 0.15f);
            }
        }
        return coins;
    }

    private static void Coin(GameObject parent, string name, Vector3 position, float phase)
    {
        var coin = new GameObject(name) { Layer = Layers.Coin };
        coin.Transform.SetParent(parent.Transform, worldPositionStays: false);
        coin.Transform.LocalPosition = position;
        BoxCollider volume = coin.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        volume.size = new Vector3(0.7f, 0.7f, 0.4f);
        coin.AddComponent<Coin>();
        // Only the picture bobs: a volume that moved every frame would be placed anew in the physics world each step.
        var icon = new GameObject("Icon") { Layer = Layers.Coin };
        icon.Transform.SetParent(coin.Transform, worldPositionStays: false);
        SpriteRenderer sprite = icon.AddComponent<SpriteRenderer>();
        sprite.icon = SpriteIcon.Coin;
        sprite.color = coinColor;
        sprite.size = 0.7f;
        DemoBob bob = icon.AddComponent<DemoBob>();
        bob.amplitude = 0.12f;
        bob.phase = phase;
    }

    /// <summary>A trigger box under <paramref name="parent"/>, on its layer.</summary>
    private static GameObject Volume(GameObject parent, string name, Vector3 position, Vector3 size)
    {
        var volume = new GameObject(name) { Layer = parent.Layer };
        volume.Transform.SetParent(parent.Transform, worldPositionStays: false);
        volume.Transform.LocalPosition = position;
        BoxCollider box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = size;
        return volume;
    }

    /// <summary>A box in the scene, solid unless told otherwise.</summary>
    private static GameObject Block(string name, Vector3 position, Vector3 scale, Color color, int layer, bool isStatic, bool solid = true)
    {
        var block = new GameObject(name) { Layer = layer };
        block.Transform.LocalPosition = position;
        block.Transform.LocalScale = scale;
        MeshRenderer renderer = block.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.isStatic = isStatic;
        if (solid)
        {
            block.AddComponent<BoxCollider>();
        }
        return block;
    }
}
