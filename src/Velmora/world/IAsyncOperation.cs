namespace Velmora.SceneLoader;

/// <summary>
/// A scene load or unload that can be polled, observed or awaited. <see cref="Completed"/> is raised once, on
/// the main thread; a handler subscribed after that is called at once.
/// </summary>
public interface IAsyncOperation
{
    bool IsDone { get; }

    /// <summary>0 to 1.</summary>
    float Progress { get; }

    bool AllowSceneActivation { get; set; }

    /// <summary>The loaded scene as an opaque handle; empty for unloads.</summary>
    object? AssetHandler { get; }

    event Action<IAsyncOperation> Completed;
}
