using Velmora.RageLevels;
using Velmora.Services;
using Velmora.Utils;

namespace Velmora.Tests;

/// <summary>Tests that touch the game's process-wide state run one at a time, each from a clean state.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameState
{
    public const string Name = "Game state";

    public static void Reset()
    {
        ServiceContainer.ResetShared();
        DependencyTasks.Reset();
        Injector.current = null;
        MainThreadDispatcher.Reset();
        RemoteConfigService.ResetShared();
        BaseCharacterRageLevel.ResetConfigFetch();
    }
}
