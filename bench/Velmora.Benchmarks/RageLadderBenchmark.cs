using BenchmarkDotNet.Attributes;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.RageLevels;

namespace Velmora.Benchmarks;

/// <summary>
/// A climb of the rage ladder from rung 0 to the top through marker hits on the bus: with the built-in tuning
/// each rung takes four hits, so one climb is twenty bumps, five of them changing rung. Reported per bump.
/// </summary>
[MemoryDiagnoser]
public class RageLadderBenchmark
{
    private const int BumpsPerClimb = 20;

    private readonly DefaultEventSystem bus = new();
    private readonly FloatEvent hit = new();
    private HeadlessHost host = null!;
    private DefaultRageLevelTracker tracker = null!;
    private IMutableRageLevel[] levels = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = HeadlessHost.Create(seed: 1);
        GameObject player = host.Spawn(PlayerTemplate.Player);
        host.Step(10);
        tracker = new DefaultRageLevelTracker(player.GetComponent<ThirdPersonCharacter>()!);
        levels =
        [
            new ZeroRageLevel(bus, player), new FirstRageLevel(bus, player), new SecondRageLevel(bus, player),
            new ThirdRageLevel(bus, player), new FourthRageLevel(bus, player), new FifthRageLevel(bus, player),
        ];
        foreach (IMutableRageLevel level in levels)
        {
            tracker.Add(level);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = BumpsPerClimb)]
    public void ClimbToTheTop()
    {
        foreach (IMutableRageLevel level in levels)
        {
            level.SetProgress(0f);
        }
        tracker.Enable();
        for (int i = 0; i < BumpsPerClimb; i++)
        {
            bus.Emit(VelmoraEvents.CharacterHitMarker, hit, null);
        }
        if (tracker.CurrentLevel.Level != levels.Length - 1)
        {
            throw new InvalidOperationException($"The climb ended on rung {tracker.CurrentLevel.Level}.");
        }
        tracker.Disable();
    }
}
