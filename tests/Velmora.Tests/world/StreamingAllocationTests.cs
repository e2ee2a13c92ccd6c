using System.Numerics;
using Velmora.SectorShuffler;

namespace Velmora.Tests.World;

[Collection(ProcessStatics.Name)]
public sealed class StreamingAllocationTests
{
    [Fact]
    public void A_warmed_chain_allocates_nothing_in_its_quiet_steps_nor_to_place_a_parked_sector_or_drop_one()
    {
        using var world = new SectorWorld(3, SectorWorld.Theme("Meadow"), SectorWorld.Theme("Snow"));
        // Long enough for both themes to have been played, so every template has instances built and parked.
        world.Run(3000);
        var quiet = new List<long>();
        var pooled = new List<long>();
        var seen = ChainState.Of(world);
        for (int step = 0; step < 3000; step++)
        {
            ChainState previous = seen;
            seen = ChainState.Of(world);
            world.Camera.Transform.Position += new Vector3(0, 0, 0.4f);
            world.FinishLoads();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int collections = GC.CollectionCount(0);
            world.Host.StepFixed();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var now = ChainState.Of(world);
            // Asking for a template writes a log line, and a content load in either step is work of its own. A
            // collection during the step, started by any thread, retires this thread's allocation buffer, whose
            // unused rest then counts as allocated: that step's count says nothing.
            if (now.Asked != seen.Asked && now.Newest == seen.Newest || now.Loads != seen.Loads || previous.Loads != seen.Loads
                || GC.CollectionCount(0) != collections)
            {
                continue;
            }
            (now == seen ? quiet : pooled).Add(bytes);
        }

        Assert.True(quiet.Count > 2000, $"only {quiet.Count} quiet steps");
        Assert.True(pooled.Count > 50, $"only {pooled.Count} sectors placed or dropped from the pool");
        Assert.All(quiet, bytes => Assert.Equal(0, bytes));
        Assert.All(pooled, bytes => Assert.Equal(0, bytes));
    }

    /// <summary>What tells the chain's streaming events apart: its ends, its length, the content loads and the template asked for.</summary>
    private readonly record struct ChainState(Sector Oldest, Sector Newest, int Count, int Loads, Task? Asked)
    {
        public static ChainState Of(SectorWorld world) => new(
            world.Shuffler.sectors[0],
            world.Shuffler.sectors[^1],
            world.Shuffler.sectors.Count,
            world.Content.AssetLoads.Count,
            world.Shuffler.currentLoadingTask);
    }
}
