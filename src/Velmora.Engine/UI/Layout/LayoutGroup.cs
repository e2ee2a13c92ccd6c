using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Places the active children of its object one after another. It writes the children's rectangles, so once it
/// is switched off they stay where it last put them.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public Padding padding;
    public float spacing;
    public Alignment childAlignment = Alignment.UpperLeft;

    /// <summary>Sizes each child across the group (width in a column, height in a row).</summary>
    public bool controlChildAcross = true;

    /// <summary>Sizes each child along the group to its preferred size.</summary>
    public bool controlChildAlong;

    internal abstract bool Vertical { get; }

    /// <summary>The size the children want, with padding and spacing, in canvas units.</summary>
    public Vector2 PreferredSize(float width)
    {
        bool vertical = Vertical;
        float along = 0;
        float across = 0;
        int count = 0;
        IReadOnlyList<Transform> children = Transform.Children;
        float innerWidth = width - padding.Left - padding.Right;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject is not { ActiveSelf: true } child || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            Vector2 size = ChildSize(rect, innerWidth, float.NaN);
            along += vertical ? size.Y : size.X;
            across = MathF.Max(across, vertical ? size.X : size.Y);
            count++;
        }
        along += spacing * Math.Max(0, count - 1);
        return vertical
            ? new Vector2(across + padding.Left + padding.Right, along + padding.Top + padding.Bottom)
            : new Vector2(along + padding.Left + padding.Right, across + padding.Top + padding.Bottom);
    }

    /// <summary>Writes the children's rectangles inside <paramref name="size"/> (this group's size, canvas units).</summary>
    internal void Arrange(Vector2 size)
    {
        bool vertical = Vertical;
        IReadOnlyList<Transform> children = Transform.Children;
        float innerWidth = size.X - padding.Left - padding.Right;
        float innerHeight = size.Y - padding.Top - padding.Bottom;
        float total = 0;
        int count = 0;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject is { ActiveSelf: true } child && child.GetComponent<RectTransform>() is { } rect)
            {
                Vector2 childSize = ChildSize(rect, innerWidth, innerHeight);
                total += vertical ? childSize.Y : childSize.X;
                count++;
            }
        }
        total += spacing * Math.Max(0, count - 1);
        float horizontal = childAlignment.Horizontal();
        float verticalShare = childAlignment.Vertical();
        float cursor = vertical ? padding.Top + ((innerHeight - total) * verticalShare) : padding.Left + ((innerWidth - total) * horizontal);
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject is not { ActiveSelf: true } child || child.GetComponent<RectTransform>() is not { } rect)
            {
                continue;
            }
            Vector2 childSize = ChildSize(rect, innerWidth, innerHeight);
            float left = vertical ? padding.Left + ((innerWidth - childSize.X) * horizontal) : cursor;
            float top = vertical ? cursor : padding.Top + ((innerHeight - childSize.Y) * verticalShare);
            Place(rect, left, top, childSize);
            cursor += (vertical ? childSize.Y : childSize.X) + spacing;
        }
    }

    // Children are anchored to the group's upper-left corner; y grows downwards from it.
    private static void Place(RectTransform rect, float left, float top, Vector2 size)
    {
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(0, 1);
        rect.sizeDelta = size;
        rect.anchoredPosition = new Vector2(left + (rect.pivot.X * size.X), -top - ((1 - rect.pivot.Y) * size.Y));
    }

    // An inner size of NaN means "not fixed by the group": the child keeps its own size across.
    private Vector2 ChildSize(RectTransform rect, float innerWidth, float innerHeight)
    {
        Vector2 own = rect.Size;
        bool vertical = Vertical;
        float inner = vertical ? innerWidth : innerHeight;
        float across = controlChildAcross && !float.IsNaN(inner) ? inner : vertical ? own.X : own.Y;
        float along = vertical ? own.Y : own.X;
        if (controlChildAlong)
        {
            Vector2 preferred = UILayout.PreferredSize(rect, vertical ? across : own.X);
            along = vertical ? preferred.Y : preferred.X;
        }
        return vertical ? new Vector2(across, along) : new Vector2(along, across);
    }
}
