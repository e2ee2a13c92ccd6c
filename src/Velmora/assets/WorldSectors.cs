/*
 * Dresses a sector with coloured blocks, set through the builder passed to each method. X runs
 * across the track, with side -1 or 1 choosing the edge, Y is height, and Z runs along the sector
 * from 0 to its length. Positions are block centres, so a block stands on the ground when its Y is
 * half its height. Some methods finish by calling a simpler one, as Trees does with Flowers and
 * Stones with Rocks.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Assets;

/// <summary>The scenery of each theme's sectors: what stands beside the track, and the gates that open a theme.</summary>
public static class WorldSectors
{
    public static void Trees(SectorBuilder b)
    {
        b.AlongSides(7f, (side, z) =>
        {
            float x = side * b.Range(8f, 22f);
            float height = b.Range(1.8f, 3.2f);
            b.Block("Trunk", new Vector3(x, height * 0.5f, z), new Vector3(0.5f, height, 0.5f), b.Pick(2), PrimitiveMesh.Cylinder);
            float crown = b.Range(2.4f, 3.6f);
            // The crown overlaps the trunk by a tenth of its size, leaving no gap: a crown of 3 is
            // centred 1.05 above the trunk's top and reaches 1.35 down, 0.3 into it.
            b.Block("Crown", new Vector3(x, height + (crown * 0.35f), z), new Vector3(crown, crown * 0.9f, crown), b.Pick(b.Next() > 0.5f ? 0 : 1), PrimitiveMesh.Sphere);
        });
        Flowers(b);
    }

    public static void Flowers(SectorBuilder b)
    {
        for (int i = 0; i < 10; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            // The parity of the index sets both side and colour, so each side gets five flowers,
            // with pick 3 on the negative side and pick 4 on the positive.
            b.Block("Flower", new Vector3(side * b.Range(5.2f, 7.5f), 0.15f, b.Range(1f, b.SectorLength - 1f)), new Vector3(0.35f, 0.3f, 0.35f), b.Pick(3 + (i % 2)), PrimitiveMesh.Sphere);
        }
    }

    public static void Fences(SectorBuilder b)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = 1f; z < b.SectorLength; z += 3f)
            {
                b.Block("Fence Post", new Vector3(side * 5.6f, 0.5f, z), new Vector3(0.16f, 1f, 0.16f), b.Pick(2));
            }
            // One rail, centred at half the length, spans the sector from end to end, while the
            // posts stand at 1, 4, 7 and so on.
            b.Block("Fence Rail", new Vector3(side * 5.6f, 0.75f, b.SectorLength * 0.5f), new Vector3(0.08f, 0.1f, b.SectorLength), b.Pick(2));
        }
    }

    public static void Canyon(SectorBuilder b)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = 0f; z < b.SectorLength; z += 8f)
            {
                float height = b.Range(9f, 20f);
                float x = side * b.Range(13f, 16f);
                // Walls 8.4 deep at steps of 8 overlap by 0.4, which closes the seams. The cast
                // turns a draw from 0 up to, but not including, 1 into pick 0, 1 or 2.
                b.Block("Canyon Wall", new Vector3(x, height * 0.5f, z + 4f), new Vector3(b.Range(6f, 9f), height, 8.4f), b.Pick((int)(b.Next() * 3)));
                // Subtracting the side's share moves the ledge towards the track on both sides.
                // Its inner face lies 4.5 from the wall's centre, so it stands out by 1.5 from a
                // wall 6 wide and is flush with one 9 wide.
                b.Block("Ledge", new Vector3(x - (side * 3.5f), height * 0.35f, z + 4f), new Vector3(2f, height * 0.7f, b.Range(3f, 7f)), b.Pick(4));
            }
        }
        Cacti(b, 4);
    }

    public static void Cacti(SectorBuilder b, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * b.Range(6f, 10f), 0f, b.Range(3f, b.SectorLength - 3f));
            float height = b.Range(1.6f, 2.8f);
            b.Block("Cactus", at + new Vector3(0f, height * 0.5f, 0f), new Vector3(0.5f, height, 0.5f), b.Pick(3), PrimitiveMesh.Cylinder);
            // The arm's top stays below the cactus's: 1.41 against 1.6 at the lowest height, 2.13
            // against 2.8 at the greatest.
            b.Block("Cactus Arm", at + new Vector3(0.45f, height * 0.6f, 0f), new Vector3(0.3f, 0.9f, 0.3f), b.Pick(3), PrimitiveMesh.Cylinder);
        }
    }

    public static void Rocks(SectorBuilder b, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float size = b.Range(0.8f, 3f);
            // The centre is lower than half the rock's height, so it sinks slightly into the
            // ground: a size of 2 reaches 0.1 below it.
            b.Block("Rock", new Vector3(side * b.Range(6f, 20f), size * 0.3f, b.Range(1f, b.SectorLength - 1f)), new Vector3(size, size * 0.7f, size * 1.1f), b.PickRock(i), PrimitiveMesh.Sphere);
        }
    }

    public static void Pines(SectorBuilder b)
    {
        b.AlongSides(6f, (side, z) =>
        {
            float x = side * b.Range(7f, 22f);
            float height = b.Range(4f, 7f);
            b.Block("Pine Trunk", new Vector3(x, 0.6f, z), new Vector3(0.4f, 1.2f, 0.4f), b.Pick(4), PrimitiveMesh.Cylinder);
            for (int tier = 0; tier < 3; tier++)
            {
                // Tiers narrow upwards and scale with the tree: at height 5.5 they are 2.6, 1.9
                // and 1.2 wide.
                float width = (2.6f - (tier * 0.7f)) * (height / 5.5f);
                // Each tier is 0.3 of the height tall but only 0.25 above the last, so neighbours
                // overlap; the lowest starts just under the trunk's top at 1.2.
                b.Block("Pine Tier", new Vector3(x, 1.2f + (tier * height * 0.25f) + (height * 0.12f), z), new Vector3(width, height * 0.3f, width), b.Pick(tier % 2), PrimitiveMesh.Box, 45f);
                b.Block("Pine Snow", new Vector3(x, 1.2f + (tier * height * 0.25f) + (height * 0.28f), z), new Vector3(width * 0.6f, 0.18f, width * 0.6f), b.Pick(2), PrimitiveMesh.Box, 45f);
            }
        });
        SnowMounds(b, 6);
    }

    public static void SnowMounds(SectorBuilder b, int count)
    {
        for (int i = 0; i < count; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            float size = b.Range(2f, 5f);
            // Centred at ground level, so only the upper half shows: a mound of size 5 rises 1
            // above the ground.
            b.Block("Snow Mound", new Vector3(side * b.Range(6f, 18f), 0f, b.Range(2f, b.SectorLength - 2f)), new Vector3(size, size * 0.4f, size * 1.3f), b.Pick(2), PrimitiveMesh.Sphere);
        }
    }

    /// <summary>Lamp posts beside the track: glowing lamps, each over a pool of warm light on the snow.</summary>
    public static void Lamps(SectorBuilder b)
    {
        for (int side = -1; side <= 1; side += 2)
        {
            for (float z = 5f; z < b.SectorLength; z += 10f)
            {
                b.Block("Lamp Post", new Vector3(side * 5.4f, 1.4f, z), new Vector3(0.14f, 2.8f, 0.14f), b.Pick(4), PrimitiveMesh.Cylinder);
                b.Block("Lamp Arm", new Vector3(side * 5.4f, 2.72f, z), new Vector3(0.36f, 0.08f, 0.36f), b.Pick(4), PrimitiveMesh.Cylinder);
                // The lamp's underside, at 2.74, dips just below the arm's top at 2.76, so the two
                // join.
                SectorBuilder.Glowing(b.Block("Lamp", new Vector3(side * 5.4f, 2.95f, z), new Vector3(0.42f, 0.42f, 0.42f), b.Pick(3), PrimitiveMesh.Sphere));
                // Thin discs just above the side ground, brighter towards the middle; what reaches over the track
                // lies under its surface.
                SectorBuilder.Glowing(b.Block("Lamp Light", new Vector3(side * 6.2f, -0.04f, z), new Vector3(3.6f, 0.01f, 3.6f), new Color(238, 230, 222), PrimitiveMesh.Cylinder), 0.3f);
                // This smaller disc must stay above the wider one: its top is at -0.025 against
                // -0.035, so the brighter middle is not covered.
                SectorBuilder.Glowing(b.Block("Lamp Light", new Vector3(side * 5.8f, -0.03f, z), new Vector3(1.9f, 0.01f, 1.9f), new Color(255, 238, 200), PrimitiveMesh.Cylinder), 0.75f);
            }
        }
    }

    /// <summary>Two pillars and a beam over the track, high above any jump: the sign that a theme begins.</summary>
    public static void Gate(SectorBuilder b, Color pillar, Color beam, Color banner)
    {
        const float z = 6f;
        for (int side = -1; side <= 1; side += 2)
        {
            b.Block("Gate Pillar", new Vector3(side * 6.2f, 5f, z), new Vector3(1.2f, 10f, 1.2f), pillar);
            b.Block("Gate Cap", new Vector3(side * 6.2f, 10.3f, z), new Vector3(1.6f, 0.6f, 1.6f), beam);
        }
        // The width of 13.6 reaches the outer faces of both pillars, 6.8 from the middle. The
        // banner's back touches the beam's front face, 0.5 before the gate's centre, so changing
        // the beam's depth means moving the banner.
        b.Block("Gate Beam", new Vector3(0f, 9.6f, z), new Vector3(13.6f, 0.9f, 1f), beam);
        // The banner is lit, so the sign that a theme begins reads at night as well.
        SectorBuilder.Glowing(b.Block("Gate Banner", new Vector3(0f, 8.7f, z - 0.55f), new Vector3(6f, 1.2f, 0.1f), banner), 0.6f);
    }

    public static void Stones(SectorBuilder b)
    {
        Rocks(b, 8);
        for (int side = -1; side <= 1; side += 2)
        {
            // Each kerb runs the sector's full length and covers 4.5 to 4.9 from the middle.
            b.Block("Kerb", new Vector3(side * 4.7f, 0.1f, b.SectorLength * 0.5f), new Vector3(0.4f, 0.2f, b.SectorLength), b.Pick(1));
        }
    }
}
