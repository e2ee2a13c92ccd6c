using Velmora.Engine.Core;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>
/// For static menus: once their layout has settled, switches off the layout groups and content-size fitters
/// below it, so they stop recomputing, and can make the canvases below pixel-perfect.
/// </summary>
public sealed class LayoutDisabler : Behaviour
{
    public float delay;
    public bool enablePixelPerfectOnCanvases = true;

    private ScheduledCall? pending;

    // Real time, so menus shown while the game is paused settle too.
    protected override void OnEnable() => pending = Host.Scheduler.After(delay, DisableLayout, TimeKind.Real, GameObject);

    protected override void OnDisable() => pending?.Abort();

    private void DisableLayout()
    {
        foreach (ContentSizeFitter fitter in GameObject.GetComponentsInChildren<ContentSizeFitter>())
        {
            fitter.Enabled = false;
        }
        foreach (LayoutGroup group in GameObject.GetComponentsInChildren<LayoutGroup>())
        {
            group.Enabled = false;
        }
        if (!enablePixelPerfectOnCanvases)
        {
            return;
        }
        foreach (Canvas canvas in GameObject.GetComponentsInChildren<Canvas>())
        {
            canvas.pixelPerfect = true;
            canvas.overridePixelPerfect = true;
        }
    }
}
