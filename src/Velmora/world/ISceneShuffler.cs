namespace Velmora.Services;

/// <summary>Owns the gameplay scene: replaces it by a fresh copy, and starts a run in a fresh copy.</summary>
public interface ISceneShuffler
{
    /// <summary>Unloads the current gameplay scene (if any) and loads a fresh one.</summary>
    Task ReloadSceneAsync();

    /// <summary>Makes sure a fresh gameplay scene is present (reloading when asked to) and starts a run in it; ends once the run has started.</summary>
    Task PlayAsync(bool forceReloadScene);
}
