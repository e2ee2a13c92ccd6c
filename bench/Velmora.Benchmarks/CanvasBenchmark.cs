using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.ObstacleSequenceCanvas;

namespace Velmora.Benchmarks;

/// <summary>
/// The canvas of one obstacle sequence: building a six-element canvas at 10 m/s, and one obstacle search over it
/// for an obstacle of ten boxes (a frame with the job inline, as headless runs do; and the job's work alone).
/// </summary>
[MemoryDiagnoser]
public class CanvasBenchmark
{
    private static readonly CanvasElementType[] SixElements =
    [
        CanvasElementType.Jump, CanvasElementType.JumpWithQuickLand, CanvasElementType.DoubleJump,
        CanvasElementType.DoubleJumpWithQuickLand, CanvasElementType.Jump, CanvasElementType.DoubleJump,
    ];

    private EngineHost host = null!;
    private CanvasBuilder builder = null!;
    private Canvas canvas = null!;
    private GameObject obstacle = null!;
    private FindPositionJob job;
    private Bounds[] boxes = [];

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new EngineHostOptions { Clock = new ManualClock(), InputSource = new ScriptedInput(), InlineJobs = true });
        // The search resumes through the main-thread context, as it does inside a frame.
        SynchronizationContext.SetSynchronizationContext(host.MainContext);
        builder = new CanvasBuilder();
        canvas = builder.Build(SixElements, 10, 10, 1, 0.3f);
        obstacle = new GameObject("ten crates");
        for (int i = 0; i < 10; i++)
        {
            var crate = new GameObject($"crate {i}");
            crate.Transform.SetParent(obstacle.Transform, worldPositionStays: false);
            crate.Transform.LocalPosition = new Vector3((i % 5) - 2, 0.4f + (i / 5 * 0.8f), 0);
            crate.AddComponent<BoxCollider>().size = new Vector3(0.8f);
        }
        host.RunFrame();
        boxes = [.. obstacle.GetComponentsInChildren<Collider>().Select(c => c.Bounds)];
        job = new FindPositionJob
        {
            points = [.. canvas.points],
            planeRight = canvas.planeRight,
            planeUp = canvas.planeUp,
            origin = Vector3.Zero,
            verticalOffset = -0.5f,
            bounds = new Bounds[boxes.Length],
            foundPosition = new float[1],
            intervalStep = 0.5f,
            startPosition = 0,
            alsoClear = [],
            rays = new Ray[canvas.points.Count - 1],
            segmentLengths = new float[canvas.points.Count - 1],
        };
        if (Search() < 0)
        {
            throw new InvalidOperationException("The ten crates find no place on the canvas; the search measures nothing typical.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public Canvas Build() => builder.Build(SixElements, 10, 10, 1, 0.3f);

    /// <summary>The search as the game runs it: copies, the job at the next frame's poll, the result through the main-thread context.</summary>
    [Benchmark]
    public float Search()
    {
        Task<float> search = canvas.FindRightOffsetAsync(Vector3.Zero, obstacle, 0, 0.5f, true, -0.5f);
        host.RunFrame();
        return search.IsCompletedSuccessfully ? search.GetAwaiter().GetResult() : throw new InvalidOperationException("The search took more than a frame.");
    }

    /// <summary>What the worker does of it.</summary>
    [Benchmark]
    public float SearchJobOnly()
    {
        boxes.CopyTo(job.bounds, 0);
        job.Execute();
        return job.foundPosition[0];
    }
}
