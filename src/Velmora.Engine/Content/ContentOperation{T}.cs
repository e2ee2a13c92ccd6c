using System.Runtime.CompilerServices;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Content;

/// <summary>A content operation that yields a <typeparamref name="T"/>.</summary>
public sealed class ContentOperation<T> : ContentOperation
{
    private readonly TaskCompletionSource<T?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<ContentOperation<T>>? completed;

    internal ContentOperation(string name, Logger logger, bool autoRelease = false)
        : base(name, logger)
    {
        AutoRelease = autoRelease;
    }

    /// <summary>What the operation yielded; empty while running and after a failure.</summary>
    public T? Result { get; private set; }

    /// <summary>Completes with <see cref="Result"/> when the operation is done; never faults.</summary>
    public Task<T?> Task => completion.Task;

    /// <summary>Raised once on completion; a handler subscribed afterwards is called at once.</summary>
    public event Action<ContentOperation<T>> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    public TaskAwaiter<T?> GetAwaiter() => completion.Task.GetAwaiter();

    internal void Succeed(T result)
    {
        Result = result;
        Finish(null);
    }

    internal void Fail(Exception error) => Finish(error);

    private protected override void RaiseCompleted()
    {
        Action<ContentOperation<T>>? handlers = completed;
        completed = null;
        if (handlers is not null)
        {
            foreach (Action<ContentOperation<T>> handler in handlers.GetInvocationList().Cast<Action<ContentOperation<T>>>())
            {
                try
                {
                    handler(this);
                }
                catch (Exception e)
                {
                    ReportHandlerFailure(e);
                }
            }
        }
        completion.TrySetResult(Result);
    }
}
