using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Content;

/// <summary>
/// A thread of the content system at one OS scheduling priority. Background work moves onto it by awaiting
/// <see cref="SwitchTo"/>, and runs from there one piece at a time, in the order the pieces arrived.
/// The priority is the thread's nice value on Linux (where .NET leaves thread priorities unapplied) and the managed
/// thread priority elsewhere. An unprivileged process on Linux may not go below nice 0, so there a high priority
/// stays normal. On Linux a new thread takes the nice value of the thread that starts it: so that no thread the
/// game relies on is born at a lowered priority, the content system starts these threads from the main thread, and
/// the code that runs on them is parsing, hashing and plain file reads, which start nothing and queue nothing
/// (the runtime may still start a short-lived helper of its own from them, such as the background collector).
/// </summary>
internal sealed class LoadingThread : IDisposable
{
    private const int ProcessPriority = 0;
    private const int CallingThread = 0;

    private readonly Queue<Action> queue = new();
    private readonly int niceValue;
    private bool stopped;

    public LoadingThread(string name, BackgroundLoadingPriority priority)
    {
        Priority = priority;
        (ThreadPriority threadPriority, niceValue) = priority switch
        {
            BackgroundLoadingPriority.Low => (ThreadPriority.Lowest, 10),
            BackgroundLoadingPriority.BelowNormal => (ThreadPriority.BelowNormal, 5),
            BackgroundLoadingPriority.Normal => (ThreadPriority.Normal, 0),
            BackgroundLoadingPriority.High => (ThreadPriority.AboveNormal, -5),
            _ => throw new ArgumentOutOfRangeException(nameof(priority), priority, "Not a loading priority."),
        };
        new Thread(Run) { IsBackground = true, Name = name, Priority = threadPriority }.Start();
    }

    public BackgroundLoadingPriority Priority { get; }

    /// <summary>Awaiting it moves the rest of the awaiting method onto this thread.</summary>
    public Switch SwitchTo() => new(this);

    /// <summary>Ends the thread after what it is running; what waits for it is dropped, as its outcome would never be taken.</summary>
    public void Dispose()
    {
        lock (queue)
        {
            stopped = true;
            queue.Clear();
            Monitor.Pulse(queue);
        }
    }

    private void Enqueue(Action continuation)
    {
        lock (queue)
        {
            if (stopped)
            {
                return;
            }
            queue.Enqueue(continuation);
            Monitor.Pulse(queue);
        }
    }

    private void Run()
    {
        if (OperatingSystem.IsLinux() && niceValue != 0)
        {
            // On Linux the nice value belongs to each thread, and "process" 0 is the calling thread.
            _ = SetPriority(ProcessPriority, CallingThread, niceValue);
        }
        while (true)
        {
            Action next;
            lock (queue)
            {
                while (queue.Count == 0 && !stopped)
                {
                    Monitor.Wait(queue);
                }
                if (stopped)
                {
                    return;
                }
                next = queue.Dequeue();
            }
            next();
        }
    }

    [DllImport("libc", EntryPoint = "setpriority")]
    private static extern int SetPriority(int which, int who, int priority);

    /// <summary>The awaitable of <see cref="SwitchTo"/>; the async method's builder carries the execution context across.</summary>
    public readonly struct Switch(LoadingThread thread) : INotifyCompletion
    {
        public bool IsCompleted => false;

        public Switch GetAwaiter() => this;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => thread.Enqueue(continuation);
    }
}
