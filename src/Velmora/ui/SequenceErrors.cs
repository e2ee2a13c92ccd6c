using Velmora.Engine.Platform;

namespace Velmora.UI;

/// <summary>Screen sequences run unawaited; a failure ends the sequence and is written to the log as its unobserved error.</summary>
internal static class SequenceErrors
{
    public static void Observe(Task sequence, string name) =>
        sequence.ContinueWith(
            static (task, state) => Log.Error($"The sequence '{state}' failed: ", task.Exception!.GetBaseException()),
            name,
            CancellationToken.None,
            TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
}
