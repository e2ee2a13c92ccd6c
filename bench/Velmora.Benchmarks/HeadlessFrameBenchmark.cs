/*
 * Measures the basic cost of a headless frame by filling a scene with behaviours and mesh
 * renderers, running ten frames first, and then stepping the same scene once per call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;

namespace Velmora.Benchmarks;

/// <summary>One headless frame of a busy scene: 200 behaviours with an Update and 300 mesh renderers.</summary>
[MemoryDiagnoser]
public class HeadlessFrameBenchmark
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        for (int i = 0; i < 200; i++)
        {
            new GameObject($"ticker {i}").AddComponent<Ticker>();
        }
        for (int i = 0; i < 300; i++)
        {
            var box = new GameObject($"box {i}");
            // Integer division lays the boxes out in 30 rows of ten: box 37 stands at x 7, z 3.
            box.Transform.Position = new Vector3(i % 10, 0, i / 10);
            box.AddComponent<MeshRenderer>().color = Color.Orange;
        }
        host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.Step();

    private sealed class Ticker : Behaviour
    {
        /// <summary>
        /// With an empty body, the frame pays for calling Update and not for work inside it.
        /// </summary>
        protected internal override void Update()
        {
        }
    }
}
