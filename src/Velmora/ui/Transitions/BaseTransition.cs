using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.UI.Transitions;

/// <summary>
/// A screen transition on real time, so it plays while the game is paused. Its blends run as sequences over
/// frames; starting a blend with <see cref="StartBlendIn"/> or <see cref="StartBlendOut"/> stops the sequences
/// running on this component first (a stopped one leaves the state where it was).
/// </summary>
public abstract class BaseTransition : Behaviour, ITransition
{
    public float duration = 0.5f;
    public AnimationCurve animationCurve = AnimationCurve.EaseInOut(0, 0, 1, 1);

    private CancellationTokenSource sequences = new();

    public float Duration
    {
        get => duration;
        set => duration = value;
    }

    public AnimationCurve Curve
    {
        get => animationCurve;
        set => animationCurve = value;
    }

    public abstract State State { get; }

    public abstract Task BlendIn();

    public abstract Task BlendOut();

    /// <summary>Stops this transition's running sequences and blends in; the task ends with the blend (a failure is also logged).</summary>
    public Task StartBlendIn() => Restart(BlendIn);

    /// <summary>Stops this transition's running sequences and blends out; the task ends with the blend (a failure is also logged).</summary>
    public Task StartBlendOut() => Restart(BlendOut);

    /// <summary>Aborts <paramref name="tweens"/> if this component's sequences are stopped before the returned scope ends.</summary>
    protected IDisposable StopWithSequences(params Tween[] tweens) =>
        sequences.Token.Register(static state =>
        {
            foreach (Tween tween in (Tween[])state!)
            {
                tween.Abort();
            }
        }, tweens);

    protected override void OnDestroy() => sequences.Cancel();

    private Task Restart(Func<Task> blend)
    {
        sequences.Cancel();
        sequences.Dispose();
        sequences = new CancellationTokenSource();
        Task running = blend();
        running.ContinueWith(
            static (task, name) => Log.Error($"The transition '{name}' failed: ", task.Exception!.GetBaseException()),
            GameObject.Name,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
        return running;
    }
}
