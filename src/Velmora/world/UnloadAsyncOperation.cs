using Velmora.Engine.Core;

namespace Velmora.SceneLoader.Default;

/// <summary>A scene unload of the engine; it holds no scene.</summary>
public sealed class UnloadAsyncOperation : EngineSceneOperation
{
    public UnloadAsyncOperation(SceneOperation operation)
        : base(operation)
    {
        operation.Completed += OnEngineCompleted;
    }

    public override object? AssetHandler => null;

    private void OnEngineCompleted(SceneOperation done)
    {
        done.Completed -= OnEngineCompleted;
        Complete();
    }
}
