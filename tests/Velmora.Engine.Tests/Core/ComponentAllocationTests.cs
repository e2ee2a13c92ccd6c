using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Core;

public class ComponentAllocationTests
{
    // Not a behaviour: the host's behaviour lists grow now and then as behaviours are added, which is not the point here.
    private sealed class Marker : Component
    {
    }

    [Fact]
    public void A_component_added_right_after_a_collection_costs_what_the_next_one_does()
    {
        using var host = HeadlessHost.Create();
        var holders = new Queue<GameObject>();
        for (int i = 0; i < 4000; i++)
        {
            holders.Enqueue(new GameObject("holder", host.Engine));
        }
        holders.Dequeue().AddComponent<Marker>();

        // Each count starts with a collection: one add then pays for anything the collection took away, two adds once.
        long one = ThreadAllocations.Exact(() => holders.Dequeue().AddComponent<Marker>());
        long two = ThreadAllocations.Exact(() =>
        {
            holders.Dequeue().AddComponent<Marker>();
            holders.Dequeue().AddComponent<Marker>();
        });

        Assert.Equal(2 * one, two);
    }
}
