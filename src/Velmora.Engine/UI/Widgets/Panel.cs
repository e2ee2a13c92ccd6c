using Velmora.Engine.Rendering;

namespace Velmora.Engine.UI;

/// <summary>A background for a group of widgets: an image with a panel's look.</summary>
public sealed class Panel : Image
{
    public Panel()
    {
        color = new Color(24, 28, 40, 235);
        cornerRadius = 12;
    }
}
