using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora.Benchmarks;

/// <summary>
/// One whole obstacle sequence generated on a headless host while the player runs at rung 0: from the new
/// sequence to its last obstacle placed, with its canvas, flights, markers, coin spawns begun, every obstacle's
/// taking from the object pool and search. Each sequence is dropped as the chain drops one, its obstacles back
/// in the pool for the next, so after the first iterations none is built. The frames stepped meanwhile are the
/// run's own as well, so the figure holds them too (see the headless frame benchmark for a frame alone).
/// </summary>
[MemoryDiagnoser]
public class SequenceGenerationBenchmark
{
    private HeadlessHost host = null!;
    private GameObject player = null!;
    private ObstacleSequence? sequence;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        host.FrameDelta = host.Time.FixedDeltaTime;
        var bus = new DefaultEventSystem();
        ServiceContainer container = ServiceContainer.Shared;
        container.events = bus;
        container.runSessionManager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(host.Engine.UI.Popups), bus);
        container.playerVelocityComputer = new PlayerVelocityComputer(container.runSessionManager);
        container.canvasBuilder = new CanvasBuilder();
        container.temporaryCoinTemplate = CoinTemplate.Coin;
        ObstacleTemplates.Register(host.Engine.Content);
        var ground = new GameObject("Ground") { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0, -0.5f, 20000);
        ground.AddComponent<BoxCollider>().size = new Vector3(9, 1, 40100);
        player = host.Spawn(PlayerTemplate.Player);
        container.runSessionManager.InitializeNewSession(player).Begin();
        player.GetComponent<ThirdPersonCharacterControllerGUI>()!.IsRunning = true;
        host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>A sequence far ahead of the player, made as the chain makes one.</summary>
    [IterationSetup]
    public void NewSequence()
    {
        var sequenceObject = new GameObject("Obstacle Sequence");
        sequenceObject.Transform.Position = player.Transform.Position + new Vector3(0, 0, 1000);
        sequence = sequenceObject.AddComponent<ObstacleSequence>();
        sequence.obstacleTemplateAddresses = [.. ObstacleTemplates.Addresses];
        sequence.markerTemplate = MarkerTemplate.Marker;
        CollectiblesPlacer.Create(sequence);
    }

    [IterationCleanup]
    public void DropSequence()
    {
        sequence!.Despawn();
        host.Step();
    }

    /// <summary>Frames stepped until the sequence is generated.</summary>
    [Benchmark]
    public int Generate()
    {
        int frames = 0;
        while (sequence!.CurrentState != ObstacleSequence.State.Generated)
        {
            host.Step();
            frames++;
        }
        return frames;
    }
}
