using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

public static partial class DemoScene
{
    // Jumps start where the runner's ray first meets each obstacle; coins follow the arc from there.
    private const float JumpStartBefore = 2.4f;
    private const float RunSpeed = 8f;
    private const float JumpSpeed = 6.5f;
    private const float Gravity = 9.81f;

    private static readonly Color coinColor = new(250, 200, 40);
    private static readonly Color starColor = new(255, 236, 150);
    private static readonly Color signColor = new(110, 230, 120);
    private static readonly Color dropColor = new(255, 150, 110);

    /// <summary>Coins along each jump's arc, stars over the platforms, and signs saying where to jump and drop.</summary>
    private static void BuildBillboards()
    {
        int n = 0;
        foreach ((float front, float depth, float height) in obstacles)
        {
            float start = front - JumpStartBefore;
            for (int k = 1; k <= 5; k++)
            {
                float t = k * 0.2f;
                float y = 0.95f + (JumpSpeed * t) - (0.5f * Gravity * t * t);
                Sprite($"Coin {n++}", new Vector3(0f, y + 0.3f, start + (RunSpeed * t)), SpriteIcon.Coin, coinColor, 0.7f, k * 0.15f);
            }
            bool platform = depth > 2f;
            Sprite($"Sign {n++}", new Vector3(-1.6f, height + 1.4f, front - 1f), platform ? SpriteIcon.DoubleUpArrow : SpriteIcon.UpArrow, signColor, 1f, 0f);
            if (platform)
            {
                Sprite($"Star {n++}", new Vector3(0f, height + 3.2f, front + (depth * 0.5f)), SpriteIcon.Star, starColor, 1.3f, 0.5f);
                Sprite($"Drop {n++}", new Vector3(1.6f, height + 1.2f, front + depth - 0.5f), SpriteIcon.DownArrow, dropColor, 0.9f, 0.25f);
            }
        }
    }

    private static void Sprite(string name, Vector3 position, SpriteIcon icon, Color color, float size, float phase)
    {
        var sprite = new GameObject(name);
        sprite.Transform.LocalPosition = position;
        SpriteRenderer renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.icon = icon;
        renderer.color = color;
        renderer.size = size;
        DemoBob bob = sprite.AddComponent<DemoBob>();
        bob.amplitude = 0.12f;
        bob.phase = phase;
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

    /// <summary>A visual piece of a bigger object, placed in its parent's space.</summary>
    private static void Part(GameObject parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveMesh mesh = PrimitiveMesh.Box)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.mesh = mesh;
    }
}
