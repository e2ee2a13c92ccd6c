using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;
using EngineColor = Velmora.Engine.Rendering.Color;

namespace Velmora.Desktop;

/// <summary>
/// Static renderers baked into merged meshes: one per colour and ground cell, so a cell out of view or beyond the
/// fog is still skipped as a whole. One merged draw was the cheapest way to put hundreds of boxes on screen.
/// </summary>
public sealed unsafe class StaticBatch : IDisposable
{
    /// <summary>Width and depth of the cells scenery is merged by, in metres.</summary>
    public const float CellSize = 40f;

    // Indices are 16-bit, so a merged mesh stops short of 65536 vertices and the rest starts another.
    private const int MaxVertices = 65535;

    private readonly List<Chunk> chunks = [];
    private readonly List<MeshRenderer> baked = [];

    public int ChunkCount => chunks.Count;

    /// <summary>The renderers the chunks were baked from, in render-world order.</summary>
    public IReadOnlyList<MeshRenderer> Baked => baked;

    public Chunk this[int index] => chunks[index];

    /// <summary>Throws the old chunks away and bakes <paramref name="renderers"/>; runs only when the static set changes.</summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers, Mesh[] sources, Matrix4x4[] offsets, Func<EngineColor, Material> materialFor)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ArgumentNullException.ThrowIfNull(materialFor);
        Release();
        baked.AddRange(renderers);
        var buckets = new Dictionary<(EngineColor Color, int X, int Z), List<MeshRenderer>>();
        foreach (MeshRenderer renderer in renderers)
        {
            Vector3 center = renderer.Bounds.Center;
            var key = (renderer.color, (int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            if (!buckets.TryGetValue(key, out List<MeshRenderer>? list))
            {
                list = [];
                buckets.Add(key, list);
            }
            list.Add(renderer);
        }
        foreach (((EngineColor color, _, _), List<MeshRenderer> list) in buckets)
        {
            Material material = materialFor(color);
            int start = 0;
            while (start < list.Count)
            {
                int end = start;
                int vertices = 0;
                while (end < list.Count && vertices + sources[(int)list[end].mesh].VertexCount <= MaxVertices)
                {
                    vertices += sources[(int)list[end].mesh].VertexCount;
                    end++;
                }
                chunks.Add(Merge(list, start, end, sources, offsets, material));
                start = end;
            }
        }
    }

    public void Dispose() => Release();

    private void Release()
    {
        foreach (Chunk chunk in chunks)
        {
            UnloadMesh(chunk.Mesh);
        }
        chunks.Clear();
        baked.Clear();
    }

    private static Chunk Merge(List<MeshRenderer> list, int start, int end, Mesh[] sources, Matrix4x4[] offsets, Material material)
    {
        int vertexCount = 0;
        int triangleCount = 0;
        for (int i = start; i < end; i++)
        {
            Mesh source = sources[(int)list[i].mesh];
            vertexCount += source.VertexCount;
            triangleCount += source.TriangleCount;
        }
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<Vector3> positions = new(mesh.Vertices, vertexCount);
        Span<Vector3> normals = new(mesh.Normals, vertexCount);
        Span<ushort> indices = new(mesh.Indices, triangleCount * 3);
        int vertexAt = 0;
        int indexAt = 0;
        Bounds? bounds = null;
        for (int i = start; i < end; i++)
        {
            MeshRenderer renderer = list[i];
            Mesh source = sources[(int)renderer.mesh];
            Matrix4x4 model = offsets[(int)renderer.mesh] * renderer.Transform.LocalToWorld;
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var sourcePositions = new ReadOnlySpan<Vector3>(source.Vertices, source.VertexCount);
            var sourceNormals = new ReadOnlySpan<Vector3>(source.Normals, source.VertexCount);
            for (int v = 0; v < source.VertexCount; v++)
            {
                positions[vertexAt + v] = Vector3.Transform(sourcePositions[v], model);
                normals[vertexAt + v] = Vector3.Normalize(Vector3.TransformNormal(sourceNormals[v], normalMatrix));
            }
            int sourceIndices = source.TriangleCount * 3;
            for (int k = 0; k < sourceIndices; k++)
            {
                // Meshes without an index list (raylib's sphere and cylinder) are plain triangle lists.
                int index = source.Indices is null ? k : source.Indices[k];
                indices[indexAt + k] = (ushort)(vertexAt + index);
            }
            vertexAt += source.VertexCount;
            indexAt += sourceIndices;
            bounds = bounds is { } sum ? sum.Encapsulate(renderer.Bounds) : renderer.Bounds;
        }
        UploadMesh(ref mesh, false);
        return new Chunk(mesh, material, bounds ?? default);
    }

    /// <summary>One merged mesh in world coordinates, with its colour's material and the box around it.</summary>
    public readonly record struct Chunk(Mesh Mesh, Material Material, Bounds Bounds);
}
