using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop;

/// <summary>
/// The objects of one frame that share a mesh, a colour and a glow, as raylib-ready (transposed) model matrices,
/// with the colour's materials for a single draw and for an instanced one.
/// </summary>
public sealed class DrawGroup
{
    private Matrix4x4[] transforms = new Matrix4x4[16];
    private int reserved;

    public DrawGroup(PrimitiveMesh mesh, float emission, Material perDrawMaterial, Material instancedMaterial)
    {
        Mesh = mesh;
        Emission = emission;
        PerDrawMaterial = perDrawMaterial;
        InstancedMaterial = instancedMaterial;
    }

    public PrimitiveMesh Mesh { get; }

    /// <summary>The glow the group's draws are given (see <see cref="LitShaders"/>).</summary>
    public float Emission { get; }

    public Material PerDrawMaterial { get; }

    public Material InstancedMaterial { get; }

    public int Count { get; private set; }

    /// <summary>Reused from frame to frame; only the first <see cref="Count"/> entries belong to this frame.</summary>
    public Matrix4x4[] Transforms => transforms;

    public void Clear()
    {
        Count = 0;
        reserved = 0;
    }

    /// <summary>
    /// Makes room for <paramref name="more"/> objects of this frame before they are culled, so the room exists
    /// once they are in the scene, and coming into view later never allocates.
    /// </summary>
    public void Reserve(int more)
    {
        reserved += more;
        if (reserved > transforms.Length)
        {
            Array.Resize(ref transforms, Math.Max(reserved, transforms.Length * 2));
        }
    }

    public void Add(in Matrix4x4 transposedModel)
    {
        if (Count == transforms.Length)
        {
            Array.Resize(ref transforms, transforms.Length * 2);
        }
        transforms[Count++] = transposedModel;
    }
}
