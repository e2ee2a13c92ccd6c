using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineCamera = Velmora.Engine.Rendering.Camera;
using EngineColor = Velmora.Engine.Rendering.Color;
using RaylibColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>
/// Draws the host's rendering data from its main camera: outlines, baked static scenery, mesh renderers and
/// lines (as thin boxes) lit and fogged, then particles and sprites as camera-facing billboards from one icon
/// atlas. Anything outside the view or beyond the fog is skipped; the rest is grouped by mesh and colour, and
/// a group of several goes out as one instanced draw. Nothing here allocates once every group and material
/// of a scene exists and its static scenery is baked.
/// </summary>
public sealed unsafe partial class SceneRenderer : IDisposable
{
    // System.Numerics projections put depth in [0, 1]; OpenGL wants [-1, 1], so z becomes 2z - w.
    private static readonly Matrix4x4 depthToGl = new(
        1, 0, 0, 0,
        0, 1, 0, 0,
        0, 0, 2, 0,
        0, 0, -1, 1);

    // rlgl's face names for glCullFace.
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly LitShaders shaders;
    private readonly IconAtlas atlas;
    private readonly Mesh[] meshes;
    private readonly Dictionary<uint, Material> perDrawMaterials = [];
    private readonly Dictionary<uint, Material> instancedMaterials = [];
    private readonly Dictionary<ulong, DrawGroup> groupsByKey = [];
    private readonly List<DrawGroup> groups = [];
    private readonly Dictionary<ulong, DrawGroup> outlineGroupsByKey = [];
    private readonly List<DrawGroup> outlineGroups = [];
    private readonly StaticBatch statics = new();
    private readonly Material bakedMaterial;
    private readonly Plane[] planes = new Plane[Frustum.PlaneCount];
    private Vector3 eye;
    private float fogEnd;

    public SceneRenderer(LitShaders shaders)
    {
        ArgumentNullException.ThrowIfNull(shaders);
        this.shaders = shaders;
        atlas = IconAtlas.Create();
        PrimitiveMesh[] kinds = Enum.GetValues<PrimitiveMesh>();
        meshes = new Mesh[kinds.Length];
        foreach (PrimitiveMesh kind in kinds)
        {
            meshes[(int)kind] = PrimitiveMeshes.Create(kind);
        }
        // Baked scenery carries its colours per vertex, so all of it draws with one white material.
        bakedMaterial = MaterialFor(perDrawMaterials, shaders.PerDraw, EngineColor.White);
        rebakeSector = RebakeSector;
    }

    /// <summary>Clears to the sky colour and draws the 3D scene; the caller owns BeginDrawing/EndDrawing.</summary>
    public void Draw(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        RenderWorld world = host.Rendering;
        ClearBackground(ToRaylib(world.skyColor));
        EngineCamera? camera = world.MainCamera;
        if (camera is null)
        {
            return;
        }
        eye = camera.Transform.Position;
        fogEnd = world.fogEnd;
        camera.GetFrustumPlanes(planes);
        world.Cull(planes);
        Collect(world);
        shaders.SetFrame(world, eye);

        BeginMode3D(new Camera3D(eye, eye + camera.Transform.Forward, camera.Transform.Up, camera.fieldOfView, CameraProjection.Perspective));
        // Draw with the engine camera's own matrices, so the picture is exactly the frustum that culling used.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(camera.ProjectionMatrix * depthToGl));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));

        // Outlines first: grown hulls showing only their far faces, which the objects drawn next cover except at the rim.
        shaders.SetFlat(true);
        Rlgl.SetCullFace(CullFront);
        DrawGroups(outlineGroups);
        Rlgl.SetCullFace(CullBack);
        shaders.SetFlat(false);

        for (int i = 0; i < statics.ChunkCount; i++)
        {
            StaticBatch.Chunk chunk = statics[i];
            if (IsVisible(chunk.Bounds))
            {
                DrawMesh(chunk.Mesh, chunk.Material, Matrix4x4.Identity);
            }
        }
        DrawSectorStatics();
        DrawGroups(groups);
        DrawBillboards(world, camera);
        EndMode3D();
    }

    /// <summary>How many times one culling sector's scenery has been baked again; the whole world's is never rebaked for a sector.</summary>
    public int SectorRebakes { get; private set; }

    /// <summary>How many times the scenery outside culling sectors has been baked.</summary>
    public int WorldRebakes { get; private set; }

    public void Dispose()
    {
        sectorStatics.Clear();
        statics.Dispose();
        foreach (Mesh mesh in meshes)
        {
            UnloadMesh(mesh);
        }
        // UnloadMaterial would also unload the shared shader once per material, so free only the maps.
        foreach (Material material in perDrawMaterials.Values)
        {
            MemFree(material.Maps);
        }
        foreach (Material material in instancedMaterials.Values)
        {
            MemFree(material.Maps);
        }
        atlas.Dispose();
        shaders.Dispose();
    }

    public static RaylibColor ToRaylib(EngineColor color) => new(color.R, color.G, color.B, color.A);

    private void DrawGroups(List<DrawGroup> list)
    {
        float emission = 0f;
        for (int i = 0; i < list.Count; i++)
        {
            DrawGroup group = list[i];
            if (group.Count == 0)
            {
                continue;
            }
            if (group.Emission != emission)
            {
                emission = group.Emission;
                shaders.SetEmission(emission);
            }
            Mesh mesh = meshes[(int)group.Mesh];
            if (group.Count == 1)
            {
                DrawMesh(mesh, group.PerDrawMaterial, group.Transforms[0]);
            }
            else
            {
                fixed (Matrix4x4* transforms = group.Transforms)
                {
                    DrawMeshInstanced(mesh, group.InstancedMaterial, transforms, group.Count);
                }
            }
        }
        if (emission != 0f)
        {
            shaders.SetEmission(0f);
        }
    }

    /// <summary>Inside the view and nearer than the fog's end.</summary>
    private bool IsVisible(Bounds bounds) =>
        Frustum.TestPlanesAabb(planes, bounds) && (fogEnd <= 0 || DistanceToBox(eye, bounds) <= fogEnd);

    private DrawGroup GroupFor(Dictionary<ulong, DrawGroup> byKey, List<DrawGroup> list, PrimitiveMesh mesh, EngineColor color, float emission)
    {
        // The glow in 256 steps, so renderers that differ only beyond what the eye could tell share a group.
        uint glow = (uint)MathF.Round(Math.Clamp(emission, 0f, 1f) * 255f);
        ulong key = ((ulong)(uint)mesh << 40) | ((ulong)glow << 32) | ColorKey(color);
        if (!byKey.TryGetValue(key, out DrawGroup? group))
        {
            group = new DrawGroup(mesh, glow / 255f, MaterialFor(perDrawMaterials, shaders.PerDraw, color), MaterialFor(instancedMaterials, shaders.Instanced, color));
            byKey.Add(key, group);
            list.Add(group);
        }
        return group;
    }

    // One material per colour and shader, made once: materials share their maps through a pointer, so a copy
    // with another colour would recolour the original too.
    private static Material MaterialFor(Dictionary<uint, Material> cache, Shader shader, EngineColor color)
    {
        uint key = ColorKey(color);
        if (!cache.TryGetValue(key, out Material material))
        {
            material = LoadMaterialDefault();
            material.Shader = shader;
            material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRaylib(color);
            cache.Add(key, material);
        }
        return material;
    }

    private static uint ColorKey(EngineColor color) => ((uint)color.R << 24) | ((uint)color.G << 16) | ((uint)color.B << 8) | color.A;

    private static float DistanceToBox(Vector3 point, Bounds bounds)
    {
        var outside = Vector3.Max(Vector3.Abs(point - bounds.Center) - bounds.Extents, Vector3.Zero);
        return outside.Length();
    }
}
