using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Desktop;

/// <summary>
/// One static renderer as a bake sees it: its mesh, colour and glow, and its placement in the space it is baked in.
/// Two sectors whose pieces are equal look the same in their own space and can share one bake.
/// </summary>
public readonly record struct StaticPiece(PrimitiveMesh Mesh, EngineColor Color, float Emission, Matrix4x4 Model)
{
    /// <summary>The renderer placed in the world.</summary>
    public static StaticPiece InWorld(MeshRenderer renderer) =>
        new(renderer.mesh, renderer.color, renderer.emission, renderer.Transform.LocalToWorld);

    /// <summary>
    /// The renderer placed in the space of <paramref name="space"/>, one of its ancestors: the product of the local
    /// placements between them, so every copy of a template gives exactly the same pieces wherever it stands.
    /// </summary>
    public static StaticPiece InSpaceOf(MeshRenderer renderer, Transform space)
    {
        Matrix4x4 model = Matrix4x4.Identity;
        for (Transform? at = renderer.Transform; at != space; at = at.Parent)
        {
            if (at is null)
            {
                // Not below the space after all: go through the world instead.
                Matrix4x4.Invert(space.LocalToWorld, out Matrix4x4 worldToSpace);
                return new(renderer.mesh, renderer.color, renderer.emission, renderer.Transform.LocalToWorld * worldToSpace);
            }
            model *= at.LocalMatrix;
        }
        return new(renderer.mesh, renderer.color, renderer.emission, model);
    }
}
