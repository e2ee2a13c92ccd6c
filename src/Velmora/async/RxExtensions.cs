/*
 * Wraps a stream so that each subscription writes its own log trail while values, errors and the
 * final result pass through unchanged.
 */
using R3;
using Velmora.Engine.Platform;

namespace Velmora.Utils;

public static class RxExtensions
{
    /// <summary>
    /// The same stream, logging its subscription, values, errors, cancellation (disposed before it ended),
    /// completion and termination, each line tagged with <paramref name="identifier"/>.
    /// </summary>
    public static Observable<T> Debug<T>(this Observable<T> source, string identifier)
    {
        ArgumentNullException.ThrowIfNull(source);
        string tag = "[" + identifier + "]: ";
        return Observable.Create<T>(observer =>
        {
            Log.Info($"{tag}on subscribe");
            // Each subscription has its own flag, shared by the callbacks below: 0 while the
            // source runs, 1 once it has ended.
            int ended = 0;
            IDisposable subscription = source.Subscribe(
                value =>
                {
                    Log.Info($"{tag}on next: {value}");
                    observer.OnNext(value);
                },
                error =>
                {
                    Log.Info($"{tag}on error: {error}");
                    // An error here does not end an R3 stream, so the flag stays 0 and a later
                    // dispose still logs a cancel.
                    observer.OnErrorResume(error);
                },
                result =>
                {
                    // Set before the result is passed on: an observer that disposes in response
                    // would otherwise log a cancel after a completion.
                    Interlocked.Exchange(ref ended, 1);
                    if (result.IsFailure)
                    {
                        Log.Info($"{tag}on error: {result.Exception}");
                    }
                    else
                    {
                        Log.Info($"{tag}on completed");
                    }
                    Log.Info($"{tag}on terminate");
                    observer.OnCompleted(result);
                });
            return Disposable.Create(() =>
            {
                // Swapping 1 for 1 changes nothing, so this is just an atomic read.
                if (Interlocked.CompareExchange(ref ended, 1, 1) == 0)
                {
                    Log.Info($"{tag}on cancel");
                }
                subscription.Dispose();
            });
        });
    }
}
