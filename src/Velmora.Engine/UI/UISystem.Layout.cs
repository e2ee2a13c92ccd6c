/*
 * Turns the registered canvases into one frame's draw list and hit targets. EndFrame sorts the
 * canvases, then takes each active root canvas through Fit, which sizes content from the leaves
 * up, and Visit, which places, paints and records objects from the root down. Visit carries
 * inherited alpha, clip and pixel snapping in the shared painter and puts them back before it
 * returns, so siblings don't affect each other. hitTargets ends up in paint order and stays until
 * the next EndFrame; HitTest reads it from the end, so what was painted last is hit first.
 */
using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

public sealed partial class UISystem
{
    private readonly List<HitTarget> hitTargets = [];

    /// <summary>Fits, lays out and paints every canvas; the loop calls it once a frame, after LateUpdate.</summary>
    internal void EndFrame()
    {
        // List.Sort is not stable, so Order settles equal sortOrder values and keeps overlapping
        // canvases from swapping places between frames.
        canvases.Sort(static (a, b) => a.sortOrder != b.sortOrder ? a.sortOrder.CompareTo(b.sortOrder) : a.Order.CompareTo(b.Order));
        DrawList.Begin();
        hitTargets.Clear();
        Vector2 screen = ScreenSize;
        for (int i = 0; i < canvases.Count; i++)
        {
            Canvas canvas = canvases[i];
            if (!canvas.IsRoot || !canvas.IsActiveAndEnabled)
            {
                continue;
            }
            float scale = canvas.ScaleFactor;
            painter.Scale = scale;
            painter.Alpha = 1;
            painter.Clip = new ScreenRect(0, 0, screen.X, screen.Y);
            painter.PixelPerfect = canvas.pixelPerfect;
            Fit(canvas.GameObject);
            // The layout works in canvas units: a 1920x1080 window at scale 1.5 gives a root
            // rectangle of 1280x720.
            Vector2 units = screen / scale;
            Visit(canvas.GameObject, new ScreenRect(0, 0, units.X, units.Y), isRoot: true, blocks: true);
        }
        DrawList.End();
    }

    // Children first, so a fitted parent measures fitted children.
    private static void Fit(GameObject at)
    {
        IReadOnlyList<Transform> children = at.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                Fit(children[i].GameObject);
            }
        }
        if (at.GetComponent<ContentSizeFitter>() is { Enabled: true } fitter && at.GetComponent<RectTransform>() is { } rect)
        {
            UILayout.Fit(fitter, rect);
        }
    }

    private void Visit(GameObject at, ScreenRect parent, bool isRoot, bool blocks)
    {
        RectTransform? rectTransform = at.GetComponent<RectTransform>();
        // An object without a RectTransform passes its parent's rectangle on unchanged to its
        // children.
        ScreenRect rect = isRoot || rectTransform is null ? parent : rectTransform.Place(parent);
        ScreenRect onScreen = ToScreen(rect);
        if (rectTransform is not null)
        {
            rectTransform.Rect = rect;
            rectTransform.ScreenRect = onScreen;
        }
        (float alpha, ScreenRect clip, bool pixelPerfect) = (painter.Alpha, painter.Clip, painter.PixelPerfect);
        IReadOnlyList<Component> components = at.Components;
        // This pass comes before painting so that a CanvasGroup also affects graphics listed ahead
        // of it on the same object, and a LayoutGroup arranges before the children are placed.
        // Alpha multiplies down the tree (0.5 inside 0.5 gives 0.25), and once blocks is false no
        // nested group can turn it back on.
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case { IsDestroyed: true }:
                    break;
                case CanvasGroup { Enabled: true } group:
                    painter.Alpha *= group.alpha;
                    blocks &= group.blocksRaycasts;
                    break;
                case Canvas { Enabled: true, overridePixelPerfect: true } nested when !isRoot:
                    painter.PixelPerfect = nested.pixelPerfect;
                    break;
                case LayoutGroup { Enabled: true } group:
                    group.Arrange(rect.Size);
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic { IsDestroyed: false, Enabled: true } graphic)
            {
                graphic.Paint(painter, onScreen);
                if (graphic.raycastTarget && blocks)
                {
                    hitTargets.Add(new HitTarget(graphic, onScreen.Intersect(painter.Clip)));
                }
            }
        }
        // The mask narrows the clip only after this object's own graphics are painted, so it cuts
        // the children alone.
        if (at.GetComponent<RectMask>() is { Enabled: true })
        {
            painter.Clip = painter.Clip.Intersect(onScreen);
        }
        IReadOnlyList<Transform> children = at.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.ActiveSelf)
            {
                Visit(children[i].GameObject, rect, isRoot: false, blocks);
            }
        }
        (painter.Alpha, painter.Clip, painter.PixelPerfect) = (alpha, clip, pixelPerfect);
    }

    /// <summary>
    /// Flips Y, since canvas units count up from the bottom and pixels down from the top. At scale
    /// 2 and height 1080, a rectangle at (10, 20) sized 100x50 lands at (20, 940) sized 200x100.
    /// </summary>
    private ScreenRect ToScreen(ScreenRect units)
    {
        float scale = painter.Scale;
        float screenHeight = host.Application.ScreenHeight;
        return new ScreenRect(units.X * scale, screenHeight - ((units.Y + units.Height) * scale), units.Width * scale, units.Height * scale);
    }

    private readonly record struct HitTarget(Graphic Graphic, ScreenRect Area);
}
