using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;
using RaylibColor = Raylib_cs.Color;

namespace Velmora.Desktop;

/// <summary>
/// Static renderers baked into merged meshes, one per ground cell with the colours per vertex, so a cell out of
/// view or beyond the fog is still skipped as a whole; each vertex carries its renderer's glow in its first
/// texture coordinate. One merged draw was the cheapest way to put hundreds of
/// boxes on screen, and a draw per colour as well would cost more than the boxes themselves.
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

    /// <summary>The renderers the chunks were baked from by <see cref="Rebuild"/>, in render-world order.</summary>
    public IReadOnlyList<MeshRenderer> Baked => baked;

    public Chunk this[int index] => chunks[index];

    /// <summary>
    /// Throws the old chunks away and bakes <paramref name="renderers"/> from the indexed <paramref name="sources"/>,
    /// to be drawn with <paramref name="material"/>, which must leave vertex colours as they are (white); runs only
    /// when the static set changes.
    /// </summary>
    public void Rebuild(IReadOnlyList<MeshRenderer> renderers, Mesh[] sources, Material material)
    {
        ArgumentNullException.ThrowIfNull(renderers);
        ArgumentNullException.ThrowIfNull(sources);
        Release();
        baked.AddRange(renderers);
        var cells = new Dictionary<(int X, int Z), List<StaticPiece>>();
        foreach (MeshRenderer renderer in renderers)
        {
            Vector3 center = renderer.Bounds.Center;
            var key = ((int)MathF.Floor(center.X / CellSize), (int)MathF.Floor(center.Z / CellSize));
            if (!cells.TryGetValue(key, out List<StaticPiece>? list))
            {
                list = [];
                cells.Add(key, list);
            }
            list.Add(StaticPiece.InWorld(renderer));
        }
        foreach (List<StaticPiece> list in cells.Values)
        {
            AddChunks(list, sources, material);
        }
    }

    /// <summary>
    /// Throws the old chunks away and bakes <paramref name="space"/>'s pieces into chunks without cells: one
    /// culling sector's scenery in its own space, drawn with the sector's transform wherever the sector (or
    /// another one that looks the same) is placed.
    /// </summary>
    public void RebuildInSpace(IReadOnlyList<StaticPiece> space, Mesh[] sources, Material material)
    {
        ArgumentNullException.ThrowIfNull(space);
        ArgumentNullException.ThrowIfNull(sources);
        Release();
        AddChunks(space, sources, material);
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

    private void AddChunks(IReadOnlyList<StaticPiece> list, Mesh[] sources, Material material)
    {
        int start = 0;
        while (start < list.Count)
        {
            int end = start;
            int vertices = 0;
            while (end < list.Count && vertices + sources[(int)list[end].Mesh].VertexCount <= MaxVertices)
            {
                vertices += sources[(int)list[end].Mesh].VertexCount;
                end++;
            }
            chunks.Add(Merge(list, start, end, sources, material));
            start = end;
        }
    }

    private static Chunk Merge(IReadOnlyList<StaticPiece> list, int start, int end, Mesh[] sources, Material material)
    {
        int vertexCount = 0;
        int triangleCount = 0;
        for (int i = start; i < end; i++)
        {
            Mesh source = sources[(int)list[i].Mesh];
            vertexCount += source.VertexCount;
            triangleCount += source.TriangleCount;
        }
        var mesh = new Mesh(vertexCount, triangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<Vector3> positions = new(mesh.Vertices, vertexCount);
        Span<Vector3> normals = new(mesh.Normals, vertexCount);
        Span<RaylibColor> colors = new(mesh.Colors, vertexCount);
        Span<Vector2> glows = new(mesh.TexCoords, vertexCount);
        Span<ushort> indices = new(mesh.Indices, triangleCount * 3);
        int vertexAt = 0;
        int indexAt = 0;
        Bounds? bounds = null;
        for (int i = start; i < end; i++)
        {
            StaticPiece piece = list[i];
            Mesh source = sources[(int)piece.Mesh];
            Matrix4x4 model = piece.Model;
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            var sourcePositions = new ReadOnlySpan<Vector3>(source.Vertices, source.VertexCount);
            var sourceNormals = new ReadOnlySpan<Vector3>(source.Normals, source.VertexCount);
            for (int v = 0; v < source.VertexCount; v++)
            {
                positions[vertexAt + v] = Vector3.Transform(sourcePositions[v], model);
                normals[vertexAt + v] = Vector3.Normalize(Vector3.TransformNormal(sourceNormals[v], normalMatrix));
            }
            colors.Slice(vertexAt, source.VertexCount).Fill(SceneRenderer.ToRaylib(piece.Color));
            glows.Slice(vertexAt, source.VertexCount).Fill(new Vector2(piece.Emission, 0f));
            var sourceIndices = new ReadOnlySpan<ushort>(source.Indices, source.TriangleCount * 3);
            for (int k = 0; k < sourceIndices.Length; k++)
            {
                indices[indexAt + k] = (ushort)(vertexAt + sourceIndices[k]);
            }
            vertexAt += source.VertexCount;
            indexAt += sourceIndices.Length;
            var box = Bounds.Transform(MeshRenderer.BoundsOf(piece.Mesh), model);
            bounds = bounds is { } sum ? sum.Encapsulate(box) : box;
        }
        UploadMesh(ref mesh, false);
        // The vertex data lives on in the graphics driver; the copies here would only double it. The indices
        // stay: raylib draws a mesh indexed only while it still has them.
        FreeCopy(ref mesh.Vertices);
        FreeCopy(ref mesh.Normals);
        FreeCopy(ref mesh.Colors);
        FreeCopy(ref mesh.TexCoords);
        return new Chunk(mesh, material, bounds ?? default);
    }

    private static void FreeCopy<T>(ref T* data)
        where T : unmanaged
    {
        MemFree(data);
        data = null;
    }

    /// <summary>One merged mesh in the coordinates it was baked in, with its material and the box around it there.</summary>
    public readonly record struct Chunk(Mesh Mesh, Material Material, Bounds Bounds);
}
