/*
 * Plays one of the shared container's two transitions on a key press, skipping a transition that
 * is not set. Update starts Play without awaiting it, and the playing flag keeps runs from
 * overlapping.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Timing;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora.Assets;

/// <summary>
/// Demo: C plays the container's clip transition and F its fade, each covering the screen and uncovering it again.
/// </summary>
public sealed class DemoTransitionKeys : Behaviour
{
    public float coveredSeconds = 0.3f;

    private bool playing;

    protected override void Update()
    {
        ServiceContainer services = ServiceContainer.Shared;
        if (Host.Input.GetKeyDown(Key.C) && services.clipTransition is { } clip)
        {
            _ = Play(clip);
        }
        if (Host.Input.GetKeyDown(Key.F) && services.smoothTransition is { } fade)
        {
            _ = Play(fade);
        }
    }

    private async Task Play(ITransition transition)
    {
        if (playing)
        {
            return;
        }
        // Set before the first await, so if C and F go down in the same frame, the clip plays and
        // the fade returns at once.
        playing = true;
        try
        {
            await transition.BlendOut();
            await GameTime.Delay(coveredSeconds, TimeKind.Real);
            await transition.BlendIn();
        }
        finally
        {
            // Cleared even when a transition throws; otherwise both keys would stay dead.
            playing = false;
        }
    }
}
