/*
 * Defines the xUnit collection that keeps its test classes from running in parallel, and the reset
 * they call around each test to clear shared state.
 */
using Velmora.RageLevels;
using Velmora.RegionLoader;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.Tests;

/// <summary>Tests that touch the game's process-wide statics run one at a time and reset them.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessStatics
{
    public const string Name = "Process statics";

    /// <summary>
    /// A static that game code fills during a test needs a line here, or its value carries over
    /// into the next test.
    /// </summary>
    public static void Reset()
    {
        AppStates.ResetShared();
        KeepAcrossScenes.ResetRegister();
        RunSession.ResetRound();
        ServiceContainer.ResetShared();
        DependencyTasks.Reset();
        Injector.current = null;
        MainThreadDispatcher.Reset();
        RemoteConfigService.ResetShared();
        BaseCharacterRageLevel.ResetConfigFetch();
        Region.allRegions.Clear();
        SectorShuffler.SectorShuffler.currentInstance = null;
        SectorShuffler.ThemeLoader.currentInstance = null;
    }
}
