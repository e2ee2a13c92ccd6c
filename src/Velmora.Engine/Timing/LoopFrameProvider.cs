/*
 * Runs each registered R3 work item once per Advance until it returns false or throws. Register
 * only queues under the lock; Advance alone touches the running list.
 */
using R3;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Timing;

/// <summary>An R3 frame provider advanced by the game loop: once a frame, or once every fixed step.</summary>
public sealed class LoopFrameProvider : FrameProvider
{
    private readonly Lock gate = new();
    private readonly List<IFrameRunnerWorkItem> items = [];
    private readonly List<IFrameRunnerWorkItem> added = [];
    private readonly Logger logger;
    private long frameCount;

    internal LoopFrameProvider(Logger logger)
    {
        this.logger = logger;
    }

    public override long GetFrameCount() => frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        lock (gate)
        {
            added.Add(callback);
        }
    }

    internal void Advance()
    {
        lock (gate)
        {
            // An item registered while the loop below runs waits in the queue for the next
            // Advance.
            items.AddRange(added);
            added.Clear();
        }
        int kept = 0;
        for (int i = 0; i < items.Count; i++)
        {
            IFrameRunnerWorkItem item = items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frameCount);
            }
            catch (Exception e)
            {
                keep = false;
                logger.Error($"A frame-driven stream threw: {e}");
            }
            if (keep)
            {
                // Keeps order while closing gaps: if the second of three items ends, the third
                // moves to index 1 and one tail entry is removed.
                items[kept++] = item;
            }
        }
        items.RemoveRange(kept, items.Count - kept);
        frameCount++;
    }
}
