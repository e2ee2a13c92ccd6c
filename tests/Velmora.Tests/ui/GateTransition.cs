using Velmora.UI.Transitions;

namespace Velmora.Tests.UI;

/// <summary>
/// A transition the test drives: it records each blend, finishes blending in at once and, unless it is held,
/// blending out too. A held blend-out stays running until <see cref="FinishBlendOut"/>. Awaited blends finish
/// as they are called; started ones end in the frame's step.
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
        duration = 0;
    }

    protected override void BeginBlend(Blend blend)
    {
        calls.Add(blend.Cover ? "out" : "in");
        bool held = blend.Cover && holdBlendOut;
        // A held blend never reaches its end on its own.
        duration = held ? float.PositiveInfinity : 0;
        state = held ? State.BlendingOut : blend.Cover ? State.BlendedOut : State.BlendedIn;
    }

    protected override void ApplyBlend(Blend blend, float t)
    {
    }

    protected override void EndBlend(Blend blend) => state = blend.Cover ? State.BlendedOut : State.BlendedIn;
}
