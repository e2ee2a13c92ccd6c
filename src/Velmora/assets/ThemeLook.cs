/*
 * Supplies fixed palettes that SectorBuilder turns into a sector. Ground, Track and Edge colour
 * the base geometry, while Pick and PickRock index Scenery and Rocks modulo their length, so both
 * arrays need at least one entry. Atmosphere copies the name, sky, light and fog values to a
 * ThemeAtmosphere component. The instances are shared and their arrays stay writable, so changing
 * an element affects later picks everywhere.
 */
using System.Numerics;
using Velmora.Engine.Rendering;

namespace Velmora.Assets;

/// <summary>
/// The colours and air of one theme: what its sectors are built from (the scenery's colours, and the rocks' own,
/// so a boulder never takes a flower's or a cactus's colour) and what its sky blends to.
/// </summary>
public sealed record ThemeLook(
    string Name,
    Color Sky,
    Color Ambient,
    Color Sun,
    Vector3 SunDirection,
    float FogStart,
    float FogEnd,
    Color Ground,
    Color Track,
    Color Edge,
    Color[] Scenery,
    Color[] Rocks)
{
    /// <summary>
    /// FogEnd of 190 is the farthest of these looks; the main camera's farClip of 230 must stay
    /// beyond it, or distant sectors would be cut off before the fog hides them.
    /// </summary>
    public static readonly ThemeLook Meadow = new(
        "Meadow", new Color(132, 192, 240), new Color(96, 108, 120), new Color(255, 244, 214), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)),
        70f, 190f, new Color(92, 158, 70), new Color(196, 170, 120), new Color(240, 236, 220),
        [new Color(46, 112, 48), new Color(70, 140, 58), new Color(112, 78, 48), new Color(230, 90, 90), new Color(250, 220, 90)],
        [new Color(150, 150, 144), new Color(128, 130, 124), new Color(170, 166, 156)]);

    /// <summary>
    /// The first three Scenery colours repeat Rocks in the same order, so Pick(1) and PickRock(1)
    /// both give (196, 112, 70).
    /// </summary>
    public static readonly ThemeLook Desert = new(
        "Desert Canyon", new Color(244, 196, 140), new Color(130, 96, 78), new Color(255, 214, 160), Vector3.Normalize(new Vector3(0.7f, -0.6f, 0.5f)),
        55f, 175f, new Color(212, 150, 90), new Color(230, 206, 160), new Color(170, 104, 64),
        [new Color(178, 88, 56), new Color(196, 112, 70), new Color(150, 72, 48), new Color(70, 130, 70), new Color(214, 150, 92)],
        [new Color(178, 88, 56), new Color(196, 112, 70), new Color(150, 72, 48)]);

    /// <summary>
    /// With only two rock colours, PickRock(2) wraps to the first, as 2 % 2 = 0.
    /// </summary>
    public static readonly ThemeLook Snow = new(
        "Snowy Night", new Color(20, 28, 58), new Color(44, 50, 80), new Color(130, 146, 196), Vector3.Normalize(new Vector3(-0.2f, -1f, -0.3f)),
        25f, 125f, new Color(220, 228, 242), new Color(104, 110, 130), new Color(214, 226, 250),
        [new Color(30, 70, 60), new Color(44, 88, 72), new Color(250, 250, 255), new Color(255, 214, 110), new Color(90, 70, 60)],
        [new Color(96, 100, 114), new Color(118, 122, 136)]);

    /// <summary>Where every run begins: the plain sky and green ground of the engine's default light.</summary>
    public static readonly ThemeLook Start = new(
        "", Color.SkyBlue, new Color(90, 100, 120), new Color(255, 244, 214), Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f)),
        60f, 160f, Color.Green, new Color(150, 152, 146), new Color(236, 236, 222),
        [new Color(112, 116, 120), new Color(140, 140, 136), new Color(96, 100, 96)],
        [new Color(112, 116, 120), new Color(140, 140, 136), new Color(96, 100, 96)]);

    /// <summary>
    /// Scenery and Rocks hold equal greys, so Pick(4) and PickRock(4) both land on index 1, (140,
    /// 140, 136).
    /// </summary>
    public static readonly ThemeLook Neutral = new(
        "", new Color(168, 188, 204), new Color(100, 104, 112), new Color(240, 236, 226), Vector3.Normalize(new Vector3(-0.3f, -1f, 0.4f)),
        60f, 170f, new Color(132, 138, 132), new Color(158, 158, 150), new Color(220, 220, 212),
        [new Color(112, 116, 120), new Color(140, 140, 136), new Color(96, 100, 96)],
        [new Color(112, 116, 120), new Color(140, 140, 136), new Color(96, 100, 96)]);
}
