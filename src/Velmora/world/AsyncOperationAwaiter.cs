/*
 * Adapts a scene operation to the await pattern by polling its done flag and hooking its
 * completion event.
 */
using Velmora.Awaitable;

namespace Velmora.SceneLoader;

/// <summary>Awaits a scene operation until its <see cref="IAsyncOperation.Completed"/>; the result is its scene handle.</summary>
public sealed class AsyncOperationAwaiter : IAwaiter<object?>
{
    private readonly IAsyncOperation asyncOperation;

    public AsyncOperationAwaiter(IAsyncOperation asyncOperation)
    {
        this.asyncOperation = asyncOperation ?? throw new ArgumentNullException(nameof(asyncOperation));
    }

    public bool IsCompleted => asyncOperation.IsDone;

    public object? GetResult() => asyncOperation.AssetHandler;

    public void OnCompleted(Action continuation)
    {
        ArgumentNullException.ThrowIfNull(continuation);
        // A handler added after completion is called at once, so an operation that finishes just
        // after the IsCompleted check still resumes its awaiter.
        asyncOperation.Completed += _ => continuation();
    }
}
