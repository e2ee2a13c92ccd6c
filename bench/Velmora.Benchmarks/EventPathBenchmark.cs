using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;

namespace Velmora.Benchmarks;

/// <summary>
/// The event paths of every step and every footstep: one bus emit with a payload to its subscribers (with and
/// without a sender filter), and one scene reaction to its listeners.
/// </summary>
[MemoryDiagnoser]
public class EventPathBenchmark
{
    private readonly DefaultEventSystem bus = new();
    private readonly SpatialEvent payload = new();
    private HeadlessHost host = null!;
    private GameObject sender = null!;
    private SceneEvent reaction = null!;

    [Params(1, 4)]
    public int Subscribers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        sender = new GameObject("sender");
        Sink sink = new GameObject("sink").AddComponent<Sink>();
        reaction = new SceneEvent();
        for (int i = 0; i < Subscribers; i++)
        {
            bus.Subscribe("step", sink.Hear, null);
            bus.Subscribe("filtered", sink.Hear, sender);
            reaction.AddListener(sink, nameof(Sink.React));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Emit() => bus.Emit("step", payload, null);

    [Benchmark]
    public void EmitFromFilteredSender() => bus.Emit("filtered", payload, sender);

    [Benchmark]
    public void InvokeSceneEvent() => reaction.Invoke();

    public sealed class Sink : Behaviour
    {
        public int count;

        public void Hear(IEvent _) => count++;

        public void React() => count++;
    }
}
