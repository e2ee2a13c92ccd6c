using System.Text.Json;

namespace Velmora.Desktop.Tests;

public sealed class FrameStatsTests
{
    [Fact]
    public void A_frame_another_thread_collected_in_is_not_counted_as_allocating_for_the_buffer_rest_it_retires()
    {
        using var collector = new Collector();
        // A first pass compiles what the frames call, so the measured pass sees only what each frame does.
        Measure(collector);
        JsonElement stats = Measure(collector);

        Assert.Equal(4, stats.GetProperty("steadyFrames").GetInt64());
        Assert.Equal(1, stats.GetProperty("allocatingFrames").GetInt64());
        Assert.InRange(stats.GetProperty("collectionFrames").GetInt64(), 0, 1);
    }

    [Theory]
    [InlineData(0, true, false)]
    [InlineData(1, true, true)]
    [InlineData(8 * 1024, true, true)]
    [InlineData(8 * 1024 + 1, true, false)]
    [InlineData(1, false, false)]
    public void Only_a_count_a_collection_can_explain_is_put_down_to_it(long frameBytes, bool collected, bool retiredRest) =>
        Assert.Equal(retiredRest, FrameStats.RetiredRestAlone(frameBytes, collected));

    private static JsonElement Measure(Collector collector)
    {
        var stats = new FrameStats(warmupFrames: 1);
        stats.Record(0.02);
        // Far more than a collection's buffer rest, so it counts as allocating whatever runs meanwhile; the small
        // array after it leaves this thread a buffer with a rest for the collection to retire.
        byte[] block = new byte[64 * 1024];
        byte[] small = new byte[16];
        stats.Record(0.02);
        GC.KeepAlive(block);
        GC.KeepAlive(small);
        collector.Collect();
        stats.Record(0.02);
        stats.Record(0.02);
        stats.Record(0.02);
        stats.Finish();
        return JsonDocument.Parse(stats.ToJson()).RootElement.Clone();
    }

    /// <summary>A thread that runs a collection when asked, as the game's background work may at any moment.</summary>
    private sealed class Collector : IDisposable
    {
        private readonly SemaphoreSlim asked = new(0);
        private readonly SemaphoreSlim done = new(0);
        private readonly Thread thread;
        private bool stopping;

        public Collector()
        {
            thread = new Thread(Run) { IsBackground = true };
            thread.Start();
        }

        public void Collect()
        {
            asked.Release();
            done.Wait();
        }

        public void Dispose()
        {
            stopping = true;
            asked.Release();
            thread.Join();
            asked.Dispose();
            done.Dispose();
        }

        private void Run()
        {
            while (true)
            {
                asked.Wait();
                if (stopping)
                {
                    return;
                }
                GC.Collect(0);
                done.Release();
            }
        }
    }
}
