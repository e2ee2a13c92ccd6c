using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora.UI;

/// <summary>
/// The show and hide animation of a HUD widget: fades its canvas group in or out over <see cref="duration"/>
/// seconds of real time, so a paused run still fades. A scene wires a view's show and hide reactions to
/// <see cref="FadeIn"/> and <see cref="FadeOut"/>.
/// </summary>
public sealed class HUDFade : Behaviour
{
    public CanvasGroup? group;
    public float duration = 0.25f;

    /// <summary>Whether the widget is shown before any request.</summary>
    public bool startShown;

    private float target;

    public bool IsShown => target > 0;

    public void FadeIn() => target = 1;

    public void FadeOut() => target = 0;

    protected override void Awake()
    {
        target = startShown ? 1 : 0;
        if (group is not null)
        {
            group.alpha = target;
        }
    }

    protected override void Update()
    {
        if (group is null || group.alpha == target)
        {
            return;
        }
        float step = duration > 0 ? Host.Time.UnscaledDeltaTime / duration : 1;
        group.alpha = group.alpha < target ? MathF.Min(target, group.alpha + step) : MathF.Max(target, group.alpha - step);
    }
}
