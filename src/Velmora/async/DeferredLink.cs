namespace Velmora.Utils.Async.Runners;

/// <summary>Carries the outcome of a deferred runner's returned task to its completion.</summary>
internal static class DeferredLink
{
    public static void Link(Task returned, Action onSuccess, Action<IEnumerable<Exception>> onFault, Action onCancel)
    {
        returned.ContinueWith(_ => onSuccess(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        returned.ContinueWith(t => onFault(t.Exception!.InnerExceptions), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        returned.ContinueWith(_ => onCancel(), CancellationToken.None, TaskContinuationOptions.OnlyOnCanceled | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        if (returned.Status == TaskStatus.Created)
        {
            // A cold task runs where the starter runs: on the queue's scheduler.
            returned.Start(TaskScheduler.Current);
        }
    }
}
