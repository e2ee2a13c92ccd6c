using System.Runtime.ExceptionServices;
using R3;

namespace Velmora.Engine.Platform;

/// <summary>
/// Errors of R3 streams that no subscriber handles. They are written, with their stack trace, to the log of the
/// host the failing code runs under; while <see cref="Forward"/> delivers a value, the first of them is thrown
/// to its caller instead, as a plain callback's error would be.
/// </summary>
public static class StreamErrors
{
    [ThreadStatic]
    private static bool forwarding;

    [ThreadStatic]
    private static Exception? caught;

    /// <summary>
    /// Passes a value to a stream's observer. R3 stops a subscriber's error at the subscriber; this throws it on to
    /// whoever produced the value, so a source such as an event bus fails as it would with a plain handler.
    /// </summary>
    public static void Forward<T>(Observer<T> observer, T value)
    {
        ArgumentNullException.ThrowIfNull(observer);
        bool outerForwarding = forwarding;
        Exception? outerCaught = caught;
        forwarding = true;
        caught = null;
        Exception? error;
        try
        {
            observer.OnNext(value);
        }
        finally
        {
            error = caught;
            forwarding = outerForwarding;
            caught = outerCaught;
        }
        if (error is not null)
        {
            ExceptionDispatchInfo.Throw(error);
        }
    }

    /// <summary>R3's handler of errors that no subscriber handles.</summary>
    internal static void Report(Exception error)
    {
        if (forwarding && caught is null)
        {
            caught = error;
            return;
        }
        Log.Error("A stream subscriber threw: ", error);
    }
}
