/*
 * Checks how the sky, fog and sun change as the camera nears a sector that opens a theme. The
 * blender sits on the world object and the theme sectors are its children, while the camera is
 * moved by hand and the host advanced to let the blend run. Results are read from the engine's
 * rendering settings and from the blender's list of entered themes.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.SectorShuffler;

namespace Velmora.Tests.World;

public sealed class AtmosphereTests
{
    [Fact]
    public void Reaching_an_opening_sector_blends_sky_fog_and_light_to_its_theme_and_counts_the_theme_once()
    {
        using var host = HeadlessHost.Create();
        var eye = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        eye.AddComponent<Camera>();
        var world = new GameObject("World");
        AtmosphereBlender blender = world.AddComponent<AtmosphereBlender>();
        RenderWorld rendering = host.Engine.Rendering;
        Color sky = rendering.skyColor;
        ThemeAtmosphere night = Opening(world, "Snowy Night", z: 100f, new Color(20, 28, 58), fogEnd: 120f);
        // A second opening of the same theme, there to show that a repeat is not counted again.
        Opening(world, "Snowy Night", z: 300f, new Color(20, 28, 58), fogEnd: 120f);

        // With the camera still 100 units from the first opening, nothing may change.
        host.Step(10);
        Assert.Equal(sky, rendering.skyColor);

        // 30 units before the opening is already close enough to start the blend.
        eye.Transform.Position = new Vector3(0, 0, 70f);
        // Half of the 2 s blend, so the sky must lie between the two colours; the later 1.1 s
        // takes it past the end.
        host.Advance(1.0);
        Assert.NotEqual(sky, rendering.skyColor);
        Assert.NotEqual(night.skyColor, rendering.skyColor);
        host.Advance(1.1);
        Assert.Equal(night.skyColor, rendering.skyColor);
        Assert.Equal(120f, rendering.fogEnd);
        Assert.Equal(night.sunColor, rendering.sunColor);

        eye.Transform.Position = new Vector3(0, 0, 290f);
        host.Advance(3);
        Assert.Equal(["Snowy Night"], blender.ThemesEntered);
    }

    private static ThemeAtmosphere Opening(GameObject world, string theme, float z, Color sky, float fogEnd)
    {
        var sector = new GameObject(theme);
        // Parented before it is placed, so the z set next is the sector's position in the world.
        sector.Transform.SetParent(world.Transform, worldPositionStays: false);
        sector.Transform.Position = new Vector3(0, 0, z);
        ThemeAtmosphere atmosphere = sector.AddComponent<ThemeAtmosphere>();
        atmosphere.themeName = theme;
        atmosphere.skyColor = sky;
        atmosphere.sunColor = new Color(150, 172, 230);
        atmosphere.fogEnd = fogEnd;
        atmosphere.blendSeconds = 2f;
        return atmosphere;
    }
}
