/*
 * Spawns one sector three times at different depths and checks that its culling bounds take the
 * box volume's centre only once the overrider's delay has passed after a spawn.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.SectorShuffler;

namespace Velmora.Tests.World;

public sealed class CullingSectorBoundsOverriderTests
{
    [Fact]
    public void A_sector_spawned_again_takes_its_volume_box_where_it_now_is_a_moment_after_each_spawn()
    {
        using var host = HeadlessHost.Create();
        var root = new GameObject("sector", host.Engine);
        // Stays inactive while it is put together, so target and source are set before the loop
        // first activates it.
        root.SetActive(false);
        var volume = root.AddComponent<BoxCollider>();
        volume.Enabled = false;
        volume.isTrigger = true;
        volume.size = new Vector3(2, 2, 2);
        var culling = root.AddComponent<CullingSector>();
        var overrider = root.AddComponent<CullingSectorBoundsOverrider>();
        overrider.target = culling;
        overrider.source = volume;

        foreach (float z in new[] { 0f, 50f, 120f })
        {
            root.Transform.Position = new Vector3(0, 0, z);
            root.SetActive(true);
            // Half of Delay is too early for the new centre; the full Delay that follows brings
            // the total to one and a half.
            host.Advance(CullingSectorBoundsOverrider.Delay / 2);
            Assert.NotEqual(new Vector3(0, 0, z), culling.Bounds?.Center);

            host.Advance(CullingSectorBoundsOverrider.Delay);
            Assert.True(culling.IsFrozen);
            Assert.Equal(new Vector3(0, 0, z), culling.Bounds?.Center);
            root.SetActive(false);
        }
    }
}
