using System.Numerics;
using Raylib_cs;
using Velmora.Engine.Rendering;
using static Raylib_cs.Raylib;

namespace Velmora.Desktop;

/// <summary>
/// The engine's primitives as indexed meshes, centred on their origin with a size of 1 (box edges, sphere and
/// cylinder diameters, cylinder height, plane sides; the plane faces up). raylib's own sphere and cylinder are
/// plain triangle lists, which a software rasteriser shades once per corner; sharing vertices makes round
/// objects several times cheaper. Every vertex carries a white colour, so the lit shader can read a vertex
/// colour from any mesh and baked scenery can carry its colours per vertex; the first texture coordinate is
/// zero, the glow a vertex adds to its draw's (baked scenery carries its renderers' glow there).
/// </summary>
public static unsafe class PrimitiveMeshes
{
    private const float Half = 0.5f;

    // Each face of the box as its normal and two edges whose cross product is the normal.
    private static readonly (Vector3 Normal, Vector3 U, Vector3 V)[] boxFaces =
    [
        (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    ];

    public static Mesh Create(PrimitiveMesh kind) => kind switch
    {
        PrimitiveMesh.Box => Box(),
        PrimitiveMesh.Sphere => Sphere(rings: 12, slices: 16),
        PrimitiveMesh.Cylinder => Cylinder(slices: 16),
        PrimitiveMesh.Plane => Plane(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind), kind, "No mesh for this primitive."),
    };

    private static Mesh Box()
    {
        var mesh = Allocate(4 * boxFaces.Length, 2 * boxFaces.Length, out Span<Vector3> positions, out Span<Vector3> normals, out Span<ushort> indices);
        int at = 0;
        for (int face = 0; face < boxFaces.Length; face++)
        {
            Quad(positions, normals, indices, face * 4, ref at, boxFaces[face].Normal, boxFaces[face].U, boxFaces[face].V);
        }
        return Upload(mesh);
    }

    private static Mesh Plane()
    {
        var mesh = Allocate(4, 2, out Span<Vector3> positions, out Span<Vector3> normals, out Span<ushort> indices);
        int at = 0;
        Quad(positions, normals, indices, 0, ref at, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, depth: 0f);
        return Upload(mesh);
    }

    /// <summary>Latitude bands <paramref name="rings"/> and longitude segments <paramref name="slices"/>; the poles get no slivers.</summary>
    private static Mesh Sphere(int rings, int slices)
    {
        int columns = slices + 1;
        var mesh = Allocate((rings + 1) * columns, 2 * slices * (rings - 1), out Span<Vector3> positions, out Span<Vector3> normals, out Span<ushort> indices);
        for (int ring = 0; ring <= rings; ring++)
        {
            float polar = MathF.PI * ring / rings;
            for (int slice = 0; slice <= slices; slice++)
            {
                float around = MathF.Tau * slice / slices;
                var normal = new Vector3(MathF.Sin(polar) * MathF.Cos(around), MathF.Cos(polar), MathF.Sin(polar) * MathF.Sin(around));
                positions[(ring * columns) + slice] = normal * Half;
                normals[(ring * columns) + slice] = normal;
            }
        }
        int at = 0;
        for (int ring = 0; ring < rings; ring++)
        {
            for (int slice = 0; slice < slices; slice++)
            {
                int above = (ring * columns) + slice;
                int below = above + columns;
                // The first band's upper triangle and the last band's lower one would have no area.
                if (ring > 0)
                {
                    Triangle(indices, ref at, above, above + 1, below);
                }
                if (ring < rings - 1)
                {
                    Triangle(indices, ref at, above + 1, below + 1, below);
                }
            }
        }
        return Upload(mesh);
    }

    /// <summary>A side of <paramref name="slices"/> smooth segments and two flat caps.</summary>
    private static Mesh Cylinder(int slices)
    {
        int columns = slices + 1;
        // The side has a top and a bottom row; each cap a centre and a rim with upright normals of its own.
        int topCap = 2 * columns;
        int bottomCap = topCap + 1 + columns;
        var mesh = Allocate(bottomCap + 1 + columns, 4 * slices, out Span<Vector3> positions, out Span<Vector3> normals, out Span<ushort> indices);
        var up = new Vector3(0f, Half, 0f);
        positions[topCap] = up;
        normals[topCap] = Vector3.UnitY;
        positions[bottomCap] = -up;
        normals[bottomCap] = -Vector3.UnitY;
        for (int slice = 0; slice <= slices; slice++)
        {
            float around = MathF.Tau * slice / slices;
            var outward = new Vector3(MathF.Cos(around), 0f, MathF.Sin(around));
            Vector3 rim = outward * Half;
            positions[slice] = positions[topCap + 1 + slice] = rim + up;
            positions[columns + slice] = positions[bottomCap + 1 + slice] = rim - up;
            normals[slice] = normals[columns + slice] = outward;
            normals[topCap + 1 + slice] = Vector3.UnitY;
            normals[bottomCap + 1 + slice] = -Vector3.UnitY;
        }
        int at = 0;
        for (int slice = 0; slice < slices; slice++)
        {
            int top = slice;
            int bottom = columns + slice;
            Triangle(indices, ref at, top, top + 1, bottom);
            Triangle(indices, ref at, top + 1, bottom + 1, bottom);
            Triangle(indices, ref at, topCap, topCap + 2 + slice, topCap + 1 + slice);
            Triangle(indices, ref at, bottomCap, bottomCap + 1 + slice, bottomCap + 2 + slice);
        }
        return Upload(mesh);
    }

    private static Mesh Allocate(int vertices, int triangles, out Span<Vector3> positions, out Span<Vector3> normals, out Span<ushort> indices)
    {
        var mesh = new Mesh(vertices, triangles);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        new Span<byte>(mesh.Colors, vertices * 4).Fill(255);
        positions = new Span<Vector3>(mesh.Vertices, vertices);
        normals = new Span<Vector3>(mesh.Normals, vertices);
        indices = new Span<ushort>(mesh.Indices, triangles * 3);
        return mesh;
    }

    private static Mesh Upload(Mesh mesh)
    {
        UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>A square facing <paramref name="normal"/>, <paramref name="depth"/> out from the centre.</summary>
    private static void Quad(Span<Vector3> positions, Span<Vector3> normals, Span<ushort> indices, int first, ref int at, Vector3 normal, Vector3 u, Vector3 v, float depth = Half)
    {
        Vector3 center = normal * depth;
        positions[first] = center - (u * Half) - (v * Half);
        positions[first + 1] = center + (u * Half) - (v * Half);
        positions[first + 2] = center + (u * Half) + (v * Half);
        positions[first + 3] = center - (u * Half) + (v * Half);
        for (int i = 0; i < 4; i++)
        {
            normals[first + i] = normal;
        }
        Triangle(indices, ref at, first, first + 1, first + 2);
        Triangle(indices, ref at, first, first + 2, first + 3);
    }

    // Counter-clockwise seen from outside, so back-face culling keeps the outer side.
    private static void Triangle(Span<ushort> indices, ref int at, int a, int b, int c)
    {
        indices[at++] = (ushort)a;
        indices[at++] = (ushort)b;
        indices[at++] = (ushort)c;
    }
}
