using Velmora.Engine.Core;

namespace Velmora.Engine.UI;

/// <summary>
/// Objects that belong to a screen of a screen graph without living under it (in another scene, on another
/// canvas): they are active only while that screen shows, so nothing of them is drawn or pressed over the screens
/// that follow it. Applied as it is enabled and again late in every frame, after whatever the frame's input,
/// messages and continuations changed, before the frame is drawn.
/// </summary>
public sealed class ScreenBoundObjects : Behaviour
{
    /// <summary>The screen with which <see cref="targets"/> show.</summary>
    public string screenName = "";

    public List<GameObject> targets = [];

    protected internal override void OnEnable() => Apply();

    protected internal override void LateUpdate() => Apply();

    private void Apply()
    {
        bool shown = Host.UI.IsScreenShown(screenName);
        for (int i = 0; i < targets.Count; i++)
        {
            if (!targets[i].IsDestroyed && targets[i].ActiveSelf != shown)
            {
                targets[i].SetActive(shown);
            }
        }
    }
}
