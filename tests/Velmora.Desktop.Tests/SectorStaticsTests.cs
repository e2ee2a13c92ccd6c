using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Desktop.Tests;

public class SectorStaticsTests
{
    private sealed class Bake
    {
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

    [Fact]
    public void Only_a_sector_whose_members_change_is_baked_again_and_a_pooled_sector_keeps_its_bake_wherever_it_comes_back()
    {
        using var host = HeadlessHost.Create();
        var released = new List<Bake>();
        var statics = new SectorStatics<Bake>(() => new Bake(), bake => released.Add(bake));
        GameObject first = host.Engine.Pool.Spawn(sector);
        first.Name = "first";
        GameObject second = host.Engine.Pool.Spawn(sector);
        second.Name = "second";

        Assert.Equal(["first", "second"], Frame(host, statics));
        Assert.Empty(Frame(host, statics));

        host.Engine.Pool.Despawn(second);
        Assert.Empty(Frame(host, statics));
        GameObject again = host.Engine.Pool.Spawn(sector);
        again.Transform.Position = new Vector3(0, 0, 400);
        Assert.Same(second, again);
        Assert.Empty(Frame(host, statics));

        var extra = new GameObject("extra");
        extra.Transform.SetParent(first.Transform, worldPositionStays: false);
        extra.AddComponent<MeshRenderer>().isStatic = true;
        first.GetComponent<CullingSector>()!.UpdateMembers();
        Assert.Equal(["first"], Frame(host, statics));

        GameObject.Destroy(first);
        host.Step();
        Assert.Empty(Frame(host, statics));
        Bake gone = Assert.Single(released);
        Assert.Equal(2, gone.Times);
        Assert.Equal(1, statics.Count);
    }
}
