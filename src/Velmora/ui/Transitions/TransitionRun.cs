namespace Velmora.UI.Transitions;

/// <summary>A started blend of a transition, to poll: complete once the blend ended, was stopped, or could not begin.</summary>
public readonly struct TransitionRun
{
    private readonly BaseTransition? transition;
    private readonly int number;

    internal TransitionRun(BaseTransition transition, int number, Exception? failure)
    {
        this.transition = transition;
        this.number = number;
        Failure = failure;
    }

    /// <summary>Why the blend could not begin, or null.</summary>
    public Exception? Failure { get; }

    public bool IsCompleted => transition is null || !transition.IsRunning(number);
}
