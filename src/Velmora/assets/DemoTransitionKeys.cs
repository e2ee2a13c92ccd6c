using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.UI.Transitions;

namespace Velmora.Assets;

/// <summary>Demo: C plays the clip transition and F the fade, each covering the screen and uncovering it again.</summary>
public sealed class DemoTransitionKeys : Behaviour
{
    public BaseTransition? clip;
    public BaseTransition? fade;
    public float coveredSeconds = 0.3f;

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.C) && clip is not null)
        {
            _ = Play(clip);
        }
        if (Host.Input.GetKeyDown(Key.F) && fade is not null)
        {
            _ = Play(fade);
        }
    }

    private async Task Play(BaseTransition transition)
    {
        if (transition.State != State.BlendedIn)
        {
            return;
        }
        await transition.BlendOut();
        await Engine.Timing.GameTime.Delay(coveredSeconds, Engine.Timing.TimeKind.Real);
        await transition.BlendIn();
    }
}
