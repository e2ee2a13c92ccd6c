using System.Numerics;
using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Benchmarks;

/// <summary>
/// One fixed step of the running character: the player template (motor, controller, fixed-step animator with its
/// footsteps, key bindings, pose) on a long ground, with a run session's counters enabled. Each frame is one step.
/// </summary>
[MemoryDiagnoser]
public class CharacterStepBenchmark
{
    private const float WrapZ = 300f;

    private HeadlessHost host = null!;
    private GameObject player = null!;

    [GlobalSetup]
    public void Setup()
    {
        ServiceContainer.ResetShared();
        host = HeadlessHost.Create(seed: 1);
        host.FrameDelta = host.Time.FixedDeltaTime;
        var bus = new DefaultEventSystem();
        ServiceContainer.Shared.events = bus;
        ServiceContainer.Shared.runSessionManager = new RunSessionManager(new InMemoryLeaderboardHandler(), new PopupService(host.Engine.UI.Popups), bus);
        var ground = new GameObject("Ground", host.Engine) { Layer = Layers.Terrain };
        ground.Transform.Position = new Vector3(0, -0.5f, 150);
        ground.AddComponent<BoxCollider>().size = new Vector3(9, 1, 400);
        player = host.Spawn(PlayerTemplate.Player);
        // Footsteps reach a listener, as the sound mappers will hear them.
        bus.Subscribe(VelmoraEvents.CharacterFootstep, _ => { }, null);
        ServiceContainer.Shared.runSessionManager.InitializeNewSession(player).Begin();
        player.GetComponent<ThirdPersonCharacterControllerGUI>()!.IsRunning = true;
        host.StepFixed(200);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        ServiceContainer.ResetShared();
    }

    [Benchmark]
    public void FixedStep()
    {
        host.Clock.Advance(0.02);
        host.Engine.RunFrame();
        if (player.Transform.Position.Z > WrapZ)
        {
            player.Transform.Position = Vector3.Zero;
        }
    }
}
