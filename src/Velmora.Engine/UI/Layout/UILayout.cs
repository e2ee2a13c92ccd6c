using System.Numerics;

namespace Velmora.Engine.UI;

/// <summary>Preferred sizes and content fitting, shared by layout groups and fitters.</summary>
public static class UILayout
{
    /// <summary>What a UI object would like to measure, in canvas units, when given <paramref name="width"/>.</summary>
    public static Vector2 PreferredSize(RectTransform rect, float width)
    {
        if (rect.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            return group.PreferredSize(width);
        }
        if (rect.GetComponent<Label>() is { Enabled: true } label)
        {
            return label.PreferredSize(width);
        }
        return rect.Size;
    }

    internal static void Fit(ContentSizeFitter fitter, RectTransform rect)
    {
        if (fitter.horizontalFit == FitMode.Unconstrained && fitter.verticalFit == FitMode.Unconstrained)
        {
            return;
        }
        Vector2 preferred = PreferredSize(rect, rect.Size.X);
        Vector2 span = rect.Size - rect.sizeDelta;
        if (fitter.horizontalFit == FitMode.PreferredSize)
        {
            rect.sizeDelta.X = preferred.X - span.X;
        }
        if (fitter.verticalFit == FitMode.PreferredSize)
        {
            rect.sizeDelta.Y = preferred.Y - span.Y;
        }
    }
}
