using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

public static partial class DemoScene
{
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
