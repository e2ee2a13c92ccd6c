using Velmora.Engine.Core;

namespace Velmora.Engine.Rendering;

/// <summary>
/// The outline effect of a camera: how many times the outlines are grown. Every outline is drawn
/// <see cref="dilateIterations"/> ÷ <see cref="BaseIterations"/> times its own width while the effect is on the
/// main camera.
/// </summary>
public sealed class OutlineEffect : Behaviour
{
    public const int BaseIterations = 2;

    public int dilateIterations = BaseIterations;

    /// <summary>The factor outline widths are drawn at.</summary>
    public float WidthScale => dilateIterations / (float)BaseIterations;
}
