using Velmora.UI.Transitions;

namespace Velmora.Tests.UI;

/// <summary>
/// A transition the test drives: it records each blend, finishes blending in at once and, unless it is held,
/// blending out too. A held blend-out stays running until <see cref="FinishBlendOut"/>.
/// </summary>
internal sealed class GateTransition : BaseTransition
{
    public List<string> calls = [];
    public bool holdBlendOut;

    private State state = State.BlendedIn;
    private TaskCompletionSource? blendingOut;

    public override State State => state;

    public override Task BlendOut()
    {
        calls.Add("out");
        if (!holdBlendOut)
        {
            state = State.BlendedOut;
            return Task.CompletedTask;
        }
        state = State.BlendingOut;
        blendingOut = new TaskCompletionSource();
        return blendingOut.Task;
    }

    public override Task BlendIn()
    {
        calls.Add("in");
        state = State.BlendedIn;
        return Task.CompletedTask;
    }

    public void FinishBlendOut()
    {
        state = State.BlendedOut;
        blendingOut?.TrySetResult();
    }
}
