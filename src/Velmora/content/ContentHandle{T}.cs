using Velmora.Engine.Platform;

namespace Velmora.Services.RemoteData;

/// <summary>
/// A content operation that its owner completes: <see cref="Succeed"/> or <see cref="Fail"/>, once. Completion
/// handlers run in order; one that throws is logged and the others still run.
/// </summary>
public sealed class ContentHandle<T> : IContentHandle<T>
{
    private readonly TaskCompletionSource<T?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly Func<float>? progressSource;
    private Action<IContentHandle<T>>? completed;
    private float progress;

    /// <param name="progressSource">Reads the progress while the operation runs; without it, <see cref="PercentComplete"/> is set by the owner.</param>
    public ContentHandle(string name, Func<float>? progressSource = null)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        this.progressSource = progressSource;
    }

    /// <summary>What the operation does, for log lines.</summary>
    public string Name { get; }

    public bool IsDone { get; private set; }

    public float PercentComplete
    {
        get => IsDone ? 1f : progressSource?.Invoke() ?? progress;
        set => progress = Math.Clamp(value, 0f, 1f);
    }

    public Exception? OperationException { get; private set; }

    public T? Result { get; private set; }

    public Task<T?> Task => completion.Task;

    public event Action<IContentHandle<T>> Completed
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

    public static ContentHandle<T> Failed(string name, Exception error)
    {
        var handle = new ContentHandle<T>(name);
        handle.Fail(error);
        return handle;
    }

    public void Succeed(T result)
    {
        Result = result;
        Finish(null);
    }

    public void Fail(Exception error) => Finish(error ?? throw new ArgumentNullException(nameof(error)));

    public override string ToString() => Name;

    private void Finish(Exception? error)
    {
        if (IsDone)
        {
            throw new InvalidOperationException($"The content operation '{Name}' is already done.");
        }
        IsDone = true;
        OperationException = error;
        Action<IContentHandle<T>>? handlers = completed;
        completed = null;
        if (handlers is not null)
        {
            foreach (Delegate handler in handlers.GetInvocationList())
            {
                try
                {
                    ((Action<IContentHandle<T>>)handler)(this);
                }
                catch (Exception e)
                {
                    Log.Error($"A completion handler of the content operation '{Name}' threw: ", e);
                }
            }
        }
        completion.TrySetResult(Result);
    }
}
