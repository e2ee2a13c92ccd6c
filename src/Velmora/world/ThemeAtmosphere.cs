using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.SectorShuffler;

/// <summary>
/// The sky, fog and light of a theme, carried by the theme's opening sectors: when the main camera comes within
/// <see cref="triggerDistance"/> of the sector, the world blends to them over <see cref="blendSeconds"/>.
/// </summary>
public sealed class ThemeAtmosphere : Behaviour
{
    public string themeName = "";
    public Color skyColor = Color.SkyBlue;
    public Color ambientColor = new(90, 100, 120);
    public Color sunColor = new(255, 244, 214);
    public Vector3 sunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public float fogStart = 60f;
    public float fogEnd = 160f;
    public float blendSeconds = 2f;
    public float triggerDistance = 40f;

    private bool entered;

    protected override void OnEnable() => entered = false;

    protected override void Update()
    {
        if (entered || Host.Rendering.MainCamera is not { } camera)
        {
            return;
        }
        Vector3 eye = camera.Transform.Position;
        if (Vector3.Distance(eye, Transform.Position) > triggerDistance && eye.Z < Transform.Position.Z)
        {
            return;
        }
        entered = true;
        GameObject.GetComponentInParent<AtmosphereBlender>()?.BlendTo(this);
    }
}
