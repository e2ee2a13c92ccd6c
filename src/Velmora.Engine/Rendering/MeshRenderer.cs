using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>Draws one primitive mesh in a flat colour with the scene's lighting.</summary>
public sealed class MeshRenderer : Behaviour
{
    private static readonly Bounds unitBox = new(Vector3.Zero, Vector3.One);
    private static readonly Bounds unitPlane = new(Vector3.Zero, new Vector3(1, 0, 1));

    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Color color = Color.White;

    /// <summary>
    /// How much of its colour the mesh gives off by itself, whatever the sun and ambient light: 0 for a lit
    /// surface, 1 for a lamp or window that shows its full colour in the dark (and through most of the fog).
    /// </summary>
    public float emission;

    /// <summary>
    /// Scenery that never moves or changes colour once shown; a renderer may bake it into merged meshes, so
    /// later changes to its transform or colour need not appear.
    /// </summary>
    public bool isStatic;

    /// <summary>The culling sector that counts this renderer as a member, or null.</summary>
    public CullingSector? CullingSector { get; internal set; }

    /// <summary>True while the renderer's culling sector is out of view; a renderer skips drawing it then.</summary>
    public bool IsCulled => CullingSector is { IsActiveAndEnabled: true, IsVisible: false };

    /// <summary>Box of the unit mesh in the object's own coordinates.</summary>
    public Bounds LocalBounds => BoundsOf(mesh);

    /// <summary>Box of a unit mesh in its own coordinates.</summary>
    public static Bounds BoundsOf(PrimitiveMesh mesh) => mesh == PrimitiveMesh.Plane ? unitPlane : unitBox;

    /// <summary>World box of the mesh as placed by the transform.</summary>
    public Bounds Bounds => Bounds.Transform(LocalBounds, Transform.LocalToWorld);

    protected internal override void OnEnable() => Host.Rendering.Add(this);

    protected internal override void OnDisable() => Host.Rendering.Remove(this);
}
