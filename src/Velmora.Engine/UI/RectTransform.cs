using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units with y pointing up: the anchors
/// pick a point or span of the parent, the pivot is the point of this rectangle placed at the anchored position,
/// and <see cref="sizeDelta"/> is the size (or what is added to the anchored span when the anchors differ).
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 anchoredPosition;
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>Where the last UI pass put this rectangle, in canvas units from the canvas' lower-left corner.</summary>
    public ScreenRect Rect { get; internal set; }

    /// <summary>Where the last UI pass put this rectangle on the window, in pixels from the upper-left corner.</summary>
    public ScreenRect ScreenRect { get; internal set; }

    /// <summary>The size in canvas units, worked out now from the parents (no UI pass needed).</summary>
    public Vector2 Size => ((anchorMax - anchorMin) * ParentSize()) + sizeDelta;

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>Fills the parent: anchors at the corners, no extra size, centred pivot.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
    }

    /// <summary>This rectangle inside <paramref name="parent"/> (canvas units, y up).</summary>
    public ScreenRect Place(ScreenRect parent)
    {
        float minX = parent.X + (anchorMin.X * parent.Width);
        float maxX = parent.X + (anchorMax.X * parent.Width);
        float minY = parent.Y + (anchorMin.Y * parent.Height);
        float maxY = parent.Y + (anchorMax.Y * parent.Height);
        float width = maxX - minX + sizeDelta.X;
        float height = maxY - minY + sizeDelta.Y;
        float pivotX = minX + ((maxX - minX) * pivot.X) + anchoredPosition.X;
        float pivotY = minY + ((maxY - minY) * pivot.Y) + anchoredPosition.Y;
        return new ScreenRect(pivotX - (pivot.X * width), pivotY - (pivot.Y * height), width, height);
    }

    private Vector2 ParentSize()
    {
        if (GameObject.GetComponent<Canvas>() is { IsRoot: true } canvas)
        {
            return canvas.UnitSize;
        }
        return Transform.Parent?.GameObject.GetComponent<RectTransform>()?.Size ?? Vector2.Zero;
    }
}
