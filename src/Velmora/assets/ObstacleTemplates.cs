using System.Numerics;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// The obstacles a sequence fits under its jumps, by content address. Each root stands on the ground at its
/// pivot, unscaled and on the "Obstacle" layer; its solid boxes are children, so the detector volumes made for it
/// later are not scaled by it. The sequence's search tests its boxes against the path's centre line only, so
/// every obstacle has a box standing on the ground across the middle of the track: a gap there (between two
/// crates, under a barrier's bar) would let the line through where the character's body cannot pass. None is
/// static: generated content comes and goes, and is drawn as it is rather than baked with the scenery.
/// </summary>
public static class ObstacleTemplates
{
    // The addresses the game's content release gives these templates, so a scene loaded from it finds them.
    public const string Crates = nameof(ObstacleTemplates) + "/" + nameof(CratesTemplate);
    public const string LowWall = nameof(ObstacleTemplates) + "/" + nameof(LowWallTemplate);
    public const string Log = nameof(ObstacleTemplates) + "/" + nameof(LogTemplate);
    public const string Barrier = nameof(ObstacleTemplates) + "/" + nameof(BarrierTemplate);
    public const string TallBlock = nameof(ObstacleTemplates) + "/" + nameof(TallBlockTemplate);

    /// <summary>Every obstacle address; the first is the one each sequence begins with.</summary>
    public static readonly string[] Addresses = [Crates, LowWall, Log, Barrier, TallBlock];

    private static readonly Color crateColor = new(176, 120, 64);
    private static readonly Color crateLidColor = new(150, 98, 50);
    private static readonly Color stoneColor = new(150, 150, 158);
    private static readonly Color logColor = new(110, 72, 40);
    private static readonly Color barrierRed = new(210, 56, 48);
    private static readonly Color barrierWhite = new(236, 236, 230);
    private static readonly Color postColor = new(70, 70, 78);
    private static readonly Color blockColor = new(64, 104, 168);

    public static readonly Template CratesTemplate = new("Crates", root =>
    {
        Root(root);
        // One box holds the two crates side by side; the small one sits on it.
        GameObject bottom = Solid(root, "Crates", new Vector3(0f, 0.5f, 0f), new Vector3(2.1f, 1f, 1f), null);
        Part(bottom, "Left Crate", new Vector3(-0.55f, 0f, 0f), new Vector3(1f, 1f, 1f), crateColor, PrimitiveMesh.Box);
        Part(bottom, "Right Crate", new Vector3(0.55f, -0.05f, 0.05f), new Vector3(0.9f, 0.9f, 0.9f), crateLidColor, PrimitiveMesh.Box);
        Solid(root, "Top Crate", new Vector3(-0.2f, 1.3f, 0f), new Vector3(0.6f, 0.6f, 0.6f), crateColor);
    });

    public static readonly Template LowWallTemplate = new("Low Wall", root =>
    {
        Root(root);
        Solid(root, "Wall", new Vector3(0f, 0.35f, 0f), new Vector3(2.6f, 0.7f, 0.45f), stoneColor);
    });

    public static readonly Template LogTemplate = new("Log", root =>
    {
        Root(root);
        // The box is the log's footprint; the round mesh lies across the track inside it.
        GameObject log = Solid(root, "Log", new Vector3(0f, 0.36f, 0f), new Vector3(2.8f, 0.72f, 0.72f), null);
        GameObject mesh = Part(log, "Trunk", Vector3.Zero, Vector3.One, logColor, PrimitiveMesh.Cylinder);
        mesh.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        mesh.Transform.LocalScale = new Vector3(0.72f, 2.8f, 0.72f);
    });

    public static readonly Template BarrierTemplate = new("Barrier", root =>
    {
        Root(root);
        // The character is taller than the bar, so the way under it is closed: one box from the ground to the bar's top.
        GameObject barrier = Solid(root, "Barrier", new Vector3(0f, 0.6f, 0f), new Vector3(2.6f, 1.2f, 0.2f), null);
        Part(barrier, "Left Post", new Vector3(-1.1f, 0f, 0f), new Vector3(0.2f, 1.2f, 0.2f), postColor, PrimitiveMesh.Box);
        Part(barrier, "Right Post", new Vector3(1.1f, 0f, 0f), new Vector3(0.2f, 1.2f, 0.2f), postColor, PrimitiveMesh.Box);
        GameObject bar = Part(barrier, "Bar", new Vector3(0f, 0.45f, 0f), new Vector3(2.6f, 0.3f, 0.16f), barrierWhite, PrimitiveMesh.Box);
        for (int stripe = 0; stripe < 3; stripe++)
        {
            Part(bar, $"Stripe {stripe}", new Vector3((stripe - 1) * 0.34f, 0f, 0f), new Vector3(0.14f / 2.6f, 1.02f, 1.06f), barrierRed, PrimitiveMesh.Box);
        }
    });

    public static readonly Template TallBlockTemplate = new("Tall Block", root =>
    {
        Root(root);
        Solid(root, "Block", new Vector3(0f, 1.2f, 0f), new Vector3(1.8f, 2.4f, 1.2f), blockColor);
    });

    /// <summary>Registers the templates at their addresses, for a host that builds its scenes from code.</summary>
    public static void Register(ContentSystem content)
    {
        ArgumentNullException.ThrowIfNull(content);
        content.Register(Crates, CratesTemplate);
        content.Register(LowWall, LowWallTemplate);
        content.Register(Log, LogTemplate);
        content.Register(Barrier, BarrierTemplate);
        content.Register(TallBlock, TallBlockTemplate);
    }

    private static void Root(GameObject root) => root.Layer = Layers.Obstacle;

    /// <summary>A solid box of the obstacle: a child with its collider and, unless <paramref name="color"/> is none, a mesh of the same size.</summary>
    private static GameObject Solid(GameObject root, string name, Vector3 center, Vector3 size, Color? color)
    {
        var part = new GameObject(name) { Layer = Layers.Obstacle };
        part.Transform.SetParent(root.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = center;
        part.AddComponent<BoxCollider>().size = size;
        if (color is { } tint)
        {
            Part(part, name + " Mesh", Vector3.Zero, size, tint, PrimitiveMesh.Box);
        }
        return part;
    }

    private static GameObject Part(GameObject parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveMesh mesh)
    {
        var part = new GameObject(name) { Layer = parent.Layer };
        part.Transform.SetParent(parent.Transform, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = color;
        return part;
    }
}
