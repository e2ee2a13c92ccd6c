using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.RegionLoader;
using Velmora.SectorShuffler;

namespace Velmora.Assets;

/// <summary>
/// Builds one sector template: a flat, straight track (the only solid part) with dashed edges and side ground
/// in the theme's colours, anchors at both ends, the box the camera sees it by, a culling sector that bakes it
/// whole, and whatever scenery the variant adds beside the track. Scenery is placed by a fixed pattern per
/// sector, so every copy looks the same.
/// </summary>
public sealed class SectorBuilder
{
    public const float Length = 40f;
    public const float TrackWidth = 9f;
    public const float SideWidth = 34f;

    private readonly GameObject root;
    private int seed;

    private SectorBuilder(GameObject root, ThemeLook look, int seed, float length)
    {
        this.root = root;
        Look = look;
        this.seed = seed;
        SectorLength = length;
    }

    public ThemeLook Look { get; }

    public float SectorLength { get; }

    /// <summary>A template whose track runs from z = 0 (its begin anchor) to <paramref name="length"/> (its end anchor).</summary>
    public static Template Template(string address, ThemeLook look, int seed, Action<SectorBuilder> dress, float length = Length) => new(address, root =>
    {
        var builder = new SectorBuilder(root, look, seed, length);
        builder.BuildBase();
        dress(builder);
    });

    /// <summary>A number from 0 to 1 that looks random but is the same for every copy of the sector.</summary>
    public float Next()
    {
        seed = unchecked((seed * 1103515245) + 12345);
        return ((seed >> 8) & 0xFFFF) / 65535f;
    }

    public float Range(float min, float max) => min + ((max - min) * Next());

    public Color Pick(int index) => Look.Scenery[index % Look.Scenery.Length];

    public Color PickRock(int index) => Look.Rocks[index % Look.Rocks.Length];

    /// <summary>A static, non-solid box of scenery.</summary>
    public GameObject Block(string name, Vector3 position, Vector3 scale, Color color, PrimitiveMesh mesh = PrimitiveMesh.Box, float yawDegrees = 0f) =>
        Part(root.Transform, name, position, scale, color, mesh, yawDegrees);

    public static GameObject Part(Transform parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveMesh mesh = PrimitiveMesh.Box, float yawDegrees = 0f)
    {
        var part = new GameObject(name);
        part.Transform.SetParent(parent, worldPositionStays: false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        if (yawDegrees != 0f)
        {
            part.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        }
        MeshRenderer renderer = part.AddComponent<MeshRenderer>();
        renderer.mesh = mesh;
        renderer.color = color;
        renderer.isStatic = true;
        return part;
    }

    /// <summary>Makes a part give off its own colour (a lamp, a lit window), so it reads as lit in the dark.</summary>
    public static GameObject Glowing(GameObject part, float emission = 1f)
    {
        part.GetComponent<MeshRenderer>()!.emission = emission;
        return part;
    }

    /// <summary>Scenery placed along both sides: <paramref name="place"/> gets the side (−1 or 1) and the z of each spot.</summary>
    public void AlongSides(float spacing, Action<int, float> place)
    {
        for (float z = spacing * 0.5f; z < SectorLength; z += spacing)
        {
            place(-1, z + Range(-1f, 1f));
            place(1, z + Range(-1f, 1f));
        }
    }

    /// <summary>A placeholder for a region scene, centred on the track at <paramref name="position"/>.</summary>
    public void Region(string sceneName, Vector3 position, Vector3 size)
    {
        var placeholder = new GameObject("Region " + sceneName);
        placeholder.Transform.SetParent(root.Transform, worldPositionStays: false);
        placeholder.Transform.LocalPosition = position;
        Region region = placeholder.AddComponent<Region>();
        region.sceneName = sceneName;
        region.size = size;
        region.centerInLocalSpace = new Vector3(0f, size.Y * 0.5f, 0f);
    }

    /// <summary>Makes the sector blend the sky, fog and light to its theme when the camera arrives.</summary>
    public void Atmosphere(float blendSeconds = 2.5f)
    {
        ThemeAtmosphere atmosphere = root.AddComponent<ThemeAtmosphere>();
        atmosphere.themeName = Look.Name;
        atmosphere.skyColor = Look.Sky;
        atmosphere.ambientColor = Look.Ambient;
        atmosphere.sunColor = Look.Sun;
        atmosphere.sunDirection = Look.SunDirection;
        atmosphere.fogStart = Look.FogStart;
        atmosphere.fogEnd = Look.FogEnd;
        atmosphere.blendSeconds = blendSeconds;
    }

    private void BuildBase()
    {
        float half = SectorLength * 0.5f;
        // The track: one solid slab whose top is at y = 0, as the generation expects.
        GameObject track = Block("Track", new Vector3(0f, -0.25f, half), new Vector3(TrackWidth, 0.5f, SectorLength), Look.Track);
        track.Layer = Layers.Terrain;
        track.AddComponent<BoxCollider>();
        for (int side = -1; side <= 1; side += 2)
        {
            Block("Side Ground", new Vector3(side * ((TrackWidth + SideWidth) * 0.5f), -0.3f, half), new Vector3(SideWidth, 0.5f, SectorLength), Look.Ground);
            for (float z = 2f; z < SectorLength; z += 4f)
            {
                Block("Dash", new Vector3(side * 3.4f, 0.01f, z), new Vector3(0.14f, 0.02f, 1.8f), Look.Edge);
            }
        }
        Sector sector = root.AddComponent<Sector>();
        sector.beginAnchor = Anchor("Begin", 0f);
        sector.endAnchor = Anchor("End", SectorLength);
        BoxCollider view = root.AddComponent<BoxCollider>();
        view.Enabled = false;
        view.isTrigger = true;
        view.center = new Vector3(0f, 8f, half);
        view.size = new Vector3(TrackWidth + (2 * SideWidth), 26f, SectorLength);
        sector.boxCollider = view;
        CullingSector culling = root.AddComponent<CullingSector>();
        CullingSectorBoundsOverrider overrider = root.AddComponent<CullingSectorBoundsOverrider>();
        overrider.target = culling;
        overrider.source = view;
    }

    private Transform Anchor(string name, float z)
    {
        var anchor = new GameObject(name + " Anchor");
        anchor.Transform.SetParent(root.Transform, worldPositionStays: false);
        anchor.Transform.LocalPosition = new Vector3(0f, 0f, z);
        return anchor.Transform;
    }
}
