using Velmora.Engine.Platform;
using Velmora.Events;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class GenerationAllocationTests
{
    [Fact]
    public void Between_generations_frames_in_which_nothing_happens_allocate_nothing()
    {
        // The shipped tuning, whose pauses leave stretches between the sequences.
        using var scene = new ChainScene(chainZ: 40f, shippedTuning: true);
        var lines = new LineCount();
        scene.Host.Engine.Logger.AddSink(lines);
        int messages = 0;
        scene.Host.Engine.UIEvents.SubscribeAll(_ => messages++);
        int emits = 0;
        foreach ((string _, string name) in VelmoraEventListener.EventNames)
        {
            scene.Bus.Subscribe(name, _ => emits++, null);
        }
        // Long enough for the most coins out at once the run will have: the scene's list of objects is as long as it gets.
        scene.Host.Advance(40);
        int quiet = 0;
        int sequencesMade = 0;
        var allocating = new List<(int Frame, long Bytes)>();

        for (int frame = 0; frame < 60 * 50; frame++)
        {
            (int Emits, int Messages, int Lines, int Sequences) seen = (emits, messages, lines.Lines, scene.Chain.sequences.Count);
            ObstacleSequence newest = scene.Chain.sequences[^1];
            long before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            scene.Host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            sequencesMade += ReferenceEquals(newest, scene.Chain.sequences[^1]) ? 0 : 1;
            // Frames with a sequence being laid out, made or dropped, and frames with events, messages or log lines, are left out.
            if (seen != (emits, messages, lines.Lines, scene.Chain.sequences.Count) || scene.Host.Engine.Jobs.PendingCount > 0
                || scene.Chain.sequences.Exists(sequence => sequence.CurrentState != ObstacleSequence.State.Generated))
            {
                continue;
            }
            quiet++;
            // A collection during the frame retires the thread's allocation buffer, whose unused rest then counts as
            // allocated: the frame's count says nothing. (Forcing one before each frame would change what a frame allocates.)
            if (bytes > 0 && GC.CollectionCount(0) == collections)
            {
                allocating.Add((frame, bytes));
            }
        }

        Assert.True(quiet > 1000, $"only {quiet} frames between generations");
        Assert.True(sequencesMade >= 3, $"only {sequencesMade} sequences made");
        Assert.Empty(allocating);
    }

    private sealed class LineCount : ILogSink
    {
        public int Lines { get; private set; }

        public void Write(LogLevel level, string message) => Lines++;

        public void Write(LogLevel level, ReadOnlySpan<char> message) => Lines++;
    }
}
