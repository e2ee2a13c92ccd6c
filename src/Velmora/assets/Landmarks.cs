using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Assets;

/// <summary>
/// The region scenes: one root object whose first child holds a landmark, centred where its region stands, in a
/// culling sector of its own so it is baked and culled as one.
/// </summary>
public static class Landmarks
{
    public const string Bridge = "Regions/Bridge";
    public const string Village = "Regions/Village";
    public const string RockArch = "Regions/RockArch";
    public const string Tower = "Regions/Tower";

    public static readonly (string Address, Action<Transform> Build)[] All =
    [
        (Bridge, BuildBridge),
        (Village, BuildVillage),
        (RockArch, BuildRockArch),
        (Tower, BuildTower),
    ];

    public static void BuildScene(string address, Action<Transform> build)
    {
        var root = new GameObject(address + " Root");
        var content = new GameObject(address);
        content.Transform.SetParent(root.Transform, worldPositionStays: false);
        build(content.Transform);
        content.AddComponent<CullingSector>();
    }

    /// <summary>A stone arch bridge crossing high over the track.</summary>
    private static void BuildBridge(Transform at)
    {
        var stone = new Color(168, 160, 146);
        var dark = new Color(120, 112, 100);
        SectorBuilder.Part(at, "Deck", new Vector3(0f, 9f, 0f), new Vector3(44f, 1.2f, 5f), stone);
        for (int side = -1; side <= 1; side += 2)
        {
            SectorBuilder.Part(at, "Pier", new Vector3(side * 8f, 4.2f, 0f), new Vector3(2.4f, 8.4f, 4.4f), dark);
            SectorBuilder.Part(at, "Far Pier", new Vector3(side * 19f, 4.2f, 0f), new Vector3(2.4f, 8.4f, 4.4f), dark);
            SectorBuilder.Part(at, "Railing", new Vector3(0f, 10.1f, side * 2.3f), new Vector3(44f, 1f, 0.4f), stone);
            // From the deck's end down to the ground: 12 m out and 9 m down, its top flush with the deck's.
            GameObject ramp = SectorBuilder.Part(at, "Ramp", new Vector3(side * 28f, 4.35f, 0f), new Vector3(15.4f, 1.2f, 5f), stone);
            ramp.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -side * MathF.Atan2(9f, 12f));
        }
        for (int i = -4; i <= 4; i++)
        {
            SectorBuilder.Part(at, "Arch Stone", new Vector3(i * 1.6f, 8.2f - (MathF.Abs(i) * MathF.Abs(i) * 0.08f), 0f), new Vector3(1.7f, 0.8f, 4.6f), dark);
        }
        SectorBuilder.Part(at, "Pennant", new Vector3(0f, 12f, 0f), new Vector3(0.2f, 3f, 0.2f), dark, PrimitiveMesh.Cylinder);
        SectorBuilder.Part(at, "Flag", new Vector3(0.9f, 13f, 0f), new Vector3(1.6f, 0.9f, 0.08f), new Color(220, 60, 60));
    }

    /// <summary>Houses with pitched roofs on both sides of the track.</summary>
    private static void BuildVillage(Transform at)
    {
        Color[] walls = [new(238, 226, 196), new(226, 206, 170), new(244, 238, 226)];
        Color[] roofs = [new(170, 64, 48), new(120, 70, 52), new(150, 90, 60)];
        for (int i = 0; i < 8; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float x = side * (11f + ((i / 2) % 2 * 7f));
            float z = -16f + (i * 4.5f);
            float width = 4.5f + (i % 3);
            float height = 3f + (i % 2);
            SectorBuilder.Part(at, "House", new Vector3(x, height * 0.5f, z), new Vector3(width, height, 4f), walls[i % walls.Length]);
            // A square beam turned on its edge: its upper half is the gable, its lower half sits in the walls but
            // for a short eave.
            GameObject roof = SectorBuilder.Part(at, "Roof", new Vector3(x, height, z), new Vector3(width + 0.6f, 3.1f, 3.1f), roofs[i % roofs.Length]);
            roof.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4f);
            SectorBuilder.Part(at, "Door", new Vector3(x - (side * width * 0.5f), 0.9f, z), new Vector3(0.1f, 1.8f, 1f), new Color(96, 60, 40));
            SectorBuilder.Part(at, "Chimney", new Vector3(x + 1f, height + 1.8f, z + 0.8f), new Vector3(0.6f, 1.6f, 0.6f), new Color(130, 110, 100));
        }
        SectorBuilder.Part(at, "Well", new Vector3(-7f, 0.5f, 14f), new Vector3(1.8f, 1f, 1.8f), new Color(150, 146, 140), PrimitiveMesh.Cylinder);
        SectorBuilder.Part(at, "Steeple", new Vector3(20f, 6f, 6f), new Vector3(3f, 12f, 3f), walls[2]);
        SectorBuilder.Part(at, "Spire", new Vector3(20f, 13.5f, 6f), new Vector3(2.4f, 3f, 2.4f), roofs[0], PrimitiveMesh.Box, 45f);
    }

    /// <summary>A natural sandstone arch spanning the track.</summary>
    private static void BuildRockArch(Transform at)
    {
        Color[] rock = [new(186, 96, 60), new(204, 120, 74), new(160, 80, 52)];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int k = 0; k < 6; k++)
            {
                float y = 1.2f + (k * 2.2f);
                float x = side * (8.5f - (k * 0.35f));
                SectorBuilder.Part(at, "Leg", new Vector3(x, y, 0f), new Vector3(4.2f - (k * 0.25f), 2.6f, 5f - (k * 0.2f)), rock[k % rock.Length]);
            }
        }
        for (int i = -5; i <= 5; i++)
        {
            float y = 14.2f - (MathF.Abs(i) * 0.35f);
            SectorBuilder.Part(at, "Span", new Vector3(i * 1.5f, y, 0f), new Vector3(1.8f, 2.6f, 4.2f), rock[(i + 5) % rock.Length]);
        }
        SectorBuilder.Part(at, "Boulder", new Vector3(13f, 1.5f, 6f), new Vector3(4f, 3f, 3.4f), rock[2], PrimitiveMesh.Sphere);
        SectorBuilder.Part(at, "Boulder", new Vector3(-12f, 1f, -5f), new Vector3(3f, 2f, 3f), rock[1], PrimitiveMesh.Sphere);
    }

    /// <summary>A stone watchtower with a lit window beside the track.</summary>
    private static void BuildTower(Transform at)
    {
        var stone = new Color(120, 126, 140);
        var light = new Color(255, 214, 110);
        // Faintly moonlit, so the tower stands out of the night's fog instead of sinking into the dark sky.
        SectorBuilder.Glowing(SectorBuilder.Part(at, "Tower", new Vector3(16f, 12f, 0f), new Vector3(6f, 24f, 6f), stone, PrimitiveMesh.Cylinder), 0.15f);
        SectorBuilder.Glowing(SectorBuilder.Part(at, "Battlement", new Vector3(16f, 24.6f, 0f), new Vector3(7.4f, 1.4f, 7.4f), stone, PrimitiveMesh.Cylinder), 0.15f);
        for (int k = 0; k < 4; k++)
        {
            float angle = k * MathF.PI / 2f;
            SectorBuilder.Part(at, "Merlon", new Vector3(16f + (3.4f * MathF.Cos(angle)), 25.8f, 3.4f * MathF.Sin(angle)), new Vector3(1f, 1.2f, 1f), stone);
        }
        SectorBuilder.Part(at, "Roof", new Vector3(16f, 27.5f, 0f), new Vector3(4f, 3f, 4f), new Color(70, 60, 90), PrimitiveMesh.Box, 45f);
        // Lit windows on the face towards the track and on the face a runner sees coming, and a lit doorway.
        for (int k = 0; k < 4; k++)
        {
            float y = 5f + (k * 5f);
            SectorBuilder.Glowing(SectorBuilder.Part(at, "Window", new Vector3(12.9f, y, 0f), new Vector3(0.2f, 1.6f, 0.9f), light));
            SectorBuilder.Glowing(SectorBuilder.Part(at, "Window", new Vector3(16f, y + 2.5f, -3.05f), new Vector3(0.9f, 1.6f, 0.2f), light));
        }
        SectorBuilder.Glowing(SectorBuilder.Part(at, "Doorway", new Vector3(12.9f, 1.1f, 0f), new Vector3(0.2f, 2.2f, 1.3f), light), 0.8f);
        SectorBuilder.Part(at, "Wall", new Vector3(16f, 1.5f, 10f), new Vector3(1.4f, 3f, 14f), stone);
        SectorBuilder.Glowing(SectorBuilder.Part(at, "Beacon", new Vector3(16f, 29.6f, 0f), new Vector3(1f, 1f, 1f), light, PrimitiveMesh.Sphere));
    }
}
