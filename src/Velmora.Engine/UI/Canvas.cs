using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The root of a widget tree in screen space. Its units are those of <see cref="referenceResolution"/>, scaled to
/// the window by blending the width and height ratios (0 follows the width, 1 the height), so a layout made for
/// 1280×720 keeps its proportions when the window is resized. A canvas under another one only carries settings.
/// </summary>
public sealed class Canvas : Behaviour
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order draw over and take clicks before lower ones.</summary>
    public int sortOrder;

    /// <summary>Snaps drawn rectangles to whole pixels.</summary>
    public bool pixelPerfect;

    /// <summary>A nested canvas with this set uses its own <see cref="pixelPerfect"/> instead of its parent's.</summary>
    public bool overridePixelPerfect;

    public bool IsRoot => Transform.Parent?.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Window pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get
        {
            float width = Host.Application.ScreenWidth;
            float height = Host.Application.ScreenHeight;
            float logWidth = MathF.Log2(width / MathF.Max(1, referenceResolution.X));
            float logHeight = MathF.Log2(height / MathF.Max(1, referenceResolution.Y));
            float match = Math.Clamp(matchWidthOrHeight, 0, 1);
            return MathF.Pow(2, logWidth + ((logHeight - logWidth) * match));
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 UnitSize => new Vector2(Host.Application.ScreenWidth, Host.Application.ScreenHeight) / ScaleFactor;

    internal long Order => CreationIndex;

    protected internal override void OnEnable() => Host.UI.Register(this);

    protected internal override void OnDisable() => Host.UI.Unregister(this);
}
