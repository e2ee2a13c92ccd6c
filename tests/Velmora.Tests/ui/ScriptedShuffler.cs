using Velmora.Services;

namespace Velmora.Tests.UI;

/// <summary>Notes its calls in a shared log; a failure, when set, fails the next call.</summary>
internal sealed class ScriptedShuffler(List<string> log) : ISceneShuffler
{
    public Exception? failure;

    public Task ReloadSceneAsync()
    {
        log.Add("reload");
        return failure is null ? Task.CompletedTask : Task.FromException(failure);
    }

    public Task PlayAsync(bool forceReloadScene)
    {
        log.Add($"play {forceReloadScene}");
        return failure is null ? Task.CompletedTask : Task.FromException(failure);
    }
}
