/*
 * Exercises SectorStatics, which hands out one bake per distinct static content of a culling
 * sector. Frame stands in for the renderer: it notes the static members of each sector between
 * Begin and End and returns the names of the sectors baked in that frame, so an empty list means
 * that existing bakes were reused. The first test follows pooled copies of one template, the
 * second follows sectors that are destroyed and built again. BakeOf then tells which bake a sector
 * holds, and the released list shows which bakes were let go.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop.Tests;

public class SectorStaticsTests
{
    private sealed class Bake
    {
        /// <summary>
        /// Counts how often End asked for this bake to be filled; 1 after several frames proves
        /// that it was reused.
        /// </summary>
        public int Times { get; set; }
    }

    private static readonly Template sector = new("sector", root =>
    {
        root.AddComponent<CullingSector>();
        for (int i = 0; i < 3; i++)
        {
            var box = new GameObject($"box {i}");
            box.Transform.SetParent(root.Transform, worldPositionStays: false);
            box.AddComponent<MeshRenderer>().isStatic = true;
        }
    });

    /// <summary>One frame as the renderer sees it: the active static members of each sector, then the rebakes.</summary>
    private static List<string> Frame(HeadlessHost host, SectorStatics<Bake> statics)
    {
        // Note only counts between Begin and End. A sector that is not noted in a frame is taken
        // as out of use, which is how despawned and destroyed sectors drop out.
        statics.Begin();
        foreach (MeshRenderer renderer in host.Engine.Rendering.MeshRenderers)
        {
            if (renderer.IsActiveAndEnabled && renderer.isStatic && renderer.CullingSector is { } owner)
            {
                statics.Note(owner, renderer);
            }
        }
        var rebaked = new List<string>();
        statics.End(entry =>
        {
            entry.Bake.Times++;
            rebaked.Add(entry.Sector.GameObject.Name);
        });
        return rebaked;
    }

    /// <summary>
    /// Builds scenery whose content differs only by the height of its box, so equal heights must
    /// find the same bake and a new height must cause a new one.
    /// </summary>
    private static GameObject Scenery(string name, float height)
    {
        var root = new GameObject(name);
        root.AddComponent<CullingSector>();
        var box = new GameObject("box");
        box.Transform.SetParent(root.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(0, height, 0);
        box.AddComponent<MeshRenderer>().isStatic = true;
        // The sector component was added to an empty root, so its members are updated once the box
        // and its renderer exist; Frame skips a renderer that has no sector.
        root.GetComponent<CullingSector>()!.UpdateMembers();
        return root;
    }

    /// <summary>
    /// Compares objects, not names, and throws when the sector has no entry, so a test cannot pass
    /// on a missing one.
    /// </summary>
    private static Bake BakeOf(SectorStatics<Bake> statics, GameObject sector)
    {
        for (int i = 0; i < statics.Count; i++)
        {
            if (statics[i].Sector.GameObject == sector)
            {
                return statics[i].Bake;
            }
        }
        throw new InvalidOperationException($"{sector.Name} is not known.");
    }

    [Fact]
    public void Copies_of_one_template_share_one_bake_and_only_changed_scenery_is_baked_again_wherever_a_pooled_sector_comes_back()
    {
        using var host = HeadlessHost.Create();
        var released = new List<Bake>();
        var statics = new SectorStatics<Bake>(() => new Bake(), bake => released.Add(bake));
        GameObject first = host.Engine.Pool.Spawn(sector);
        first.Name = "first";
        GameObject second = host.Engine.Pool.Spawn(sector);
        second.Name = "second";
        // Position and rotation differ from the first copy, yet only "first" is baked: the shared
        // content does not depend on where the sector stands.
        second.Transform.Position = new Vector3(3, 0, 250);
        second.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0, 0);

        Assert.Equal(["first"], Frame(host, statics));
        Assert.Same(BakeOf(statics, first), BakeOf(statics, second));
        Assert.Empty(Frame(host, statics));

        host.Engine.Pool.Despawn(second);
        Assert.Empty(Frame(host, statics));
        GameObject again = host.Engine.Pool.Spawn(sector);
        again.Transform.Position = new Vector3(0, 0, 400);
        Assert.Same(second, again);
        Assert.Empty(Frame(host, statics));

        // Extra scenery on the first copy alone ends the sharing: "first" gets a new bake and
        // "second" keeps the old one, so each bake has been filled exactly once.
        var extra = new GameObject("extra");
        extra.Transform.SetParent(first.Transform, worldPositionStays: false);
        extra.AddComponent<MeshRenderer>().isStatic = true;
        first.GetComponent<CullingSector>()!.UpdateMembers();
        Assert.Equal(["first"], Frame(host, statics));
        Assert.NotSame(BakeOf(statics, first), BakeOf(statics, second));
        Assert.All(new[] { BakeOf(statics, first), BakeOf(statics, second) }, bake => Assert.Equal(1, bake.Times));

        GameObject.Destroy(first);
        // Destroy is followed by a step before the next Frame, so that the object is gone when the
        // renderers are listed. Its bake is then unused but still kept: one known sector, two
        // bakes.
        host.Step();
        Assert.Empty(Frame(host, statics));
        Assert.Empty(released);
        Assert.Equal(1, statics.Count);
        Assert.Equal(2, statics.BakeCount);
    }

    [Fact]
    public void Scenery_loaded_again_takes_its_kept_bake_and_the_least_recently_used_unused_bakes_beyond_the_kept_few_are_let_go()
    {
        using var host = HeadlessHost.Create();
        var released = new List<Bake>();
        var statics = new SectorStatics<Bake>(() => new Bake(), bake => released.Add(bake));
        var bakes = new List<Bake>();
        // Each round leaves one more unused bake. With two more than UnusedKept, the oldest two,
        // heights 0 and 1, have to go.
        for (int i = 0; i < SectorStatics<Bake>.UnusedKept + 2; i++)
        {
            GameObject region = Scenery($"region {i}", height: i);
            Assert.Equal([region.Name], Frame(host, statics));
            bakes.Add(BakeOf(statics, region));
            GameObject.Destroy(region);
            host.Step();
        }
        // The last region was destroyed after its own Frame, so one more frame is needed before
        // its bake counts as unused.
        Frame(host, statics);
        Assert.Equal(bakes[..2], released);

        // The same scenery as an unused bake that is kept: taken without baking, and used again it is the newest.
        GameObject back = Scenery("back", height: 2);
        Assert.Empty(Frame(host, statics));
        Assert.Same(bakes[2], BakeOf(statics, back));
        Assert.Equal(1, bakes[2].Times);
        GameObject.Destroy(back);
        host.Step();
        // Height -1 matches no earlier region, so it adds a bake. Once "other" is gone too, there
        // is one unused bake too many; bakes[2] was just used again, which leaves bakes[3] as the
        // oldest.
        GameObject other = Scenery("other", height: -1);
        Assert.Equal(["other"], Frame(host, statics));
        GameObject.Destroy(other);
        host.Step();
        Frame(host, statics);
        Assert.Same(bakes[3], released[^1]);
        Assert.Equal(SectorStatics<Bake>.UnusedKept, statics.BakeCount);
    }
}
