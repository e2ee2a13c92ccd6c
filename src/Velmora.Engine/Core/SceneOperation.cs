using System.Runtime.CompilerServices;

namespace Velmora.Engine.Core;

/// <summary>
/// A scene load or unload in progress. Progress rises to 0.9 while the scene is prepared and waits there while
/// <see cref="AllowSceneActivation"/> is false; activation builds the scene and completes the operation.
/// </summary>
public sealed class SceneOperation
{
    private readonly TaskCompletionSource<Scene?> completion = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource prepared = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private Action<SceneOperation>? completed;

    internal SceneOperation(string sceneName, bool isLoad, LoadSceneMode mode)
    {
        SceneName = sceneName;
        IsLoad = isLoad;
        Mode = mode;
    }

    public string SceneName { get; }

    public bool IsLoad { get; }

    public LoadSceneMode Mode { get; }

    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Operations with a higher priority that have not started yet run first.</summary>
    public int Priority { get; set; }

    /// <summary>The loaded scene, once done (the unloaded one for unloads).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>The failure of a builder that threw, or null.</summary>
    public Exception? Error { get; private set; }

    public Task<Scene?> Task => completion.Task;

    internal bool Started { get; private set; }

    /// <summary>Completes once the scene is prepared (progress 0.9), whether or not it may activate yet.</summary>
    internal Task Prepared => prepared.Task;

    /// <summary>Builds the scene instead of the builder registered under its name (scenes read from data).</summary>
    internal Action<Scene>? Builder { get; init; }

    internal long Sequence { get; init; }

    /// <summary>Raised once when the operation is done; subscribing afterwards calls the handler at once.</summary>
    public event Action<SceneOperation> Completed
    {
        add
        {
            if (IsDone)
            {
                value(this);
                return;
            }
            completed += value;
        }
        remove => completed -= value;
    }

    public TaskAwaiter<Scene?> GetAwaiter() => completion.Task.GetAwaiter();

    internal void Start()
    {
        Started = true;
        Progress = 0.9f;
        prepared.TrySetResult();
    }

    internal void Finish(Exception? error)
    {
        prepared.TrySetResult();
        Progress = 1f;
        IsDone = true;
        Error = error;
        Action<SceneOperation>? handlers = completed;
        completed = null;
        handlers?.Invoke(this);
        if (error is null)
        {
            completion.SetResult(Scene);
        }
        else
        {
            completion.SetException(error);
        }
    }
}
