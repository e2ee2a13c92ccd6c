using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>A filled rectangle, optionally with rounded corners and an outline.</summary>
public class Image : Graphic
{
    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;
    public Color outlineColor = Color.Transparent;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float outlineWidth;

    internal override void Paint(UIPainter painter, ScreenRect rect)
    {
        painter.FillRect(rect, Tinted(color, painter.Alpha), cornerRadius * painter.Scale);
        if (outlineWidth > 0 && outlineColor.A > 0)
        {
            painter.Outline(rect, Tinted(outlineColor, painter.Alpha), cornerRadius * painter.Scale, outlineWidth * painter.Scale);
        }
    }
}
