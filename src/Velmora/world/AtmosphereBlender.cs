using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.SectorShuffler;

/// <summary>
/// Blends the world's sky colour, fog and light towards the atmosphere of the theme entered last; a new theme
/// entered during a blend takes over from wherever the blend has got to. It keeps the names of the themes entered.
/// </summary>
public sealed class AtmosphereBlender : Behaviour
{
    private readonly HashSet<string> themesEntered = new(StringComparer.Ordinal);
    private ThemeAtmosphere? target;
    private Color fromSky;
    private Color fromAmbient;
    private Color fromSun;
    private Vector3 fromSunDirection;
    private float fromFogStart;
    private float fromFogEnd;
    private float elapsed;

    /// <summary>Distinct themes whose opening sector the camera has reached.</summary>
    public IReadOnlyCollection<string> ThemesEntered => themesEntered;

    public ThemeAtmosphere? Target => target;

    public void BlendTo(ThemeAtmosphere atmosphere)
    {
        ArgumentNullException.ThrowIfNull(atmosphere);
        RenderWorld world = Host.Rendering;
        fromSky = world.skyColor;
        fromAmbient = world.ambientColor;
        fromSun = world.sunColor;
        fromSunDirection = world.sunDirection;
        fromFogStart = world.fogStart;
        fromFogEnd = world.fogEnd;
        elapsed = 0f;
        target = atmosphere;
        if (atmosphere.themeName.Length > 0)
        {
            themesEntered.Add(atmosphere.themeName);
        }
    }

    protected override void Update()
    {
        if (target is null)
        {
            return;
        }
        elapsed += Host.Time.UnscaledDeltaTime;
        float t = target.blendSeconds <= 0f ? 1f : Math.Clamp(elapsed / target.blendSeconds, 0f, 1f);
        // Eased, so the change starts and settles gently.
        float s = t * t * (3f - (2f * t));
        RenderWorld world = Host.Rendering;
        world.skyColor = fromSky.Lerp(target.skyColor, s);
        world.ambientColor = fromAmbient.Lerp(target.ambientColor, s);
        world.sunColor = fromSun.Lerp(target.sunColor, s);
        world.sunDirection = Vector3.Normalize(Vector3.Lerp(fromSunDirection, target.sunDirection, s));
        world.fogStart = fromFogStart + ((target.fogStart - fromFogStart) * s);
        world.fogEnd = fromFogEnd + ((target.fogEnd - fromFogEnd) * s);
        if (t >= 1f)
        {
            target = null;
        }
    }
}
