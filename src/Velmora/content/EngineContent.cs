/*
 * Adapts the host's content system to the content interface the game uses, so callers handle
 * IContentHandle and IContentScene rather than ContentOperation and SceneInstance. Loads and scene
 * unloads start an engine operation and wrap it in a Handle, whose inner ContentHandle is
 * completed from the engine operation's Completed event. A loaded scene comes out as a
 * ContentScene, and that wrapper has to come back for unloading because it carries the
 * SceneInstance. Errors reported by those operations surface as OperationException on the handle,
 * whereas InitializeAsync throws.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Services.RemoteData;

/// <summary>The addressable content of a host: its content system, with its catalogues and the templates registered in code.</summary>
public sealed class EngineContent : IAddressableContent
{
    private readonly EngineHost host;

    public EngineContent(EngineHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public int ResourceLocatorCount => host.Content.ResourceLocators.Count;

    public async Task InitializeAsync()
    {
        ContentOperation<IResourceLocator> initializing = host.Content.InitializeAsync();
        await initializing.Task;
        // The operation keeps its error in OperationException, so it is checked after the await
        // and rethrown with the original as inner exception.
        if (initializing.OperationException is { } error)
        {
            throw new InvalidOperationException("The content system could not be initialised: " + error.Message, error);
        }
    }

    public IContentHandle<T> LoadAssetAsync<T>(string address) where T : class => new Handle<T, T>(host.Content.LoadAssetAsync<T>(address), asset => asset);

    public void Release(object asset) => host.Content.ReleaseAsset(asset);

    public IContentHandle<IContentScene> LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority) =>
        new Handle<SceneInstance, IContentScene>(host.Content.LoadSceneAsync(address, mode, activateOnLoad, priority), instance => new ContentScene(instance));

    public IContentHandle<IContentScene> UnloadSceneAsync(IContentScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A scene of another implementation has no SceneInstance to unload, so the caller gets a
        // handle that has already failed; only a null scene throws.
        if (scene is not ContentScene loaded)
        {
            return ContentHandle<IContentScene>.Failed("Unload scene " + scene.Address, new ArgumentException($"'{scene.Address}' was not loaded by this content system.", nameof(scene)));
        }
        // The engine's result is dropped and the caller's own object handed back, so Result is the
        // same reference that was passed in.
        return new Handle<SceneInstance, IContentScene>(host.Content.UnloadSceneAsync(loaded.Instance), _ => scene);
    }

    /// <summary>A content-system operation as the game sees it, its result turned into the game's view of it.</summary>
    private sealed class Handle<TSource, T> : IContentHandle<T> where T : class
    {
        private readonly ContentHandle<T> handle;

        public Handle(ContentOperation<TSource> operation, Func<TSource, T> convert)
        {
            // Progress is read from the engine operation at each query until this handle is done;
            // from then on it reads 1, after a failure too.
            handle = new ContentHandle<T>(operation.Name, () => operation.PercentComplete);
            operation.Completed += done =>
            {
                if (done.OperationException is { } error)
                {
                    handle.Fail(error);
                }
                else
                {
                    // The conversion runs only on success, once per operation, so a scene load
                    // creates a single ContentScene.
                    handle.Succeed(convert(done.Result!));
                }
            };
        }

        public bool IsDone => handle.IsDone;

        public float PercentComplete => handle.PercentComplete;

        public Exception? OperationException => handle.OperationException;

        public T? Result => handle.Result;

        public Task<T?> Task => handle.Task;

        public event Action<IContentHandle<T>> Completed
        {
            add => handle.Completed += value;
            remove => handle.Completed -= value;
        }

        public override string ToString() => handle.ToString();
    }

    private sealed class ContentScene(SceneInstance instance) : IContentScene
    {
        public SceneInstance Instance { get; } = instance;

        public string Address => Instance.Address;

        public Scene? Scene => Instance.Scene;

        public IContentHandle<IContentScene> ActivateAsync()
        {
            // Without a progress source, and with nothing here setting one, PercentComplete reads
            // 0 until activation ends and then 1.
            var handle = new ContentHandle<IContentScene>("Activate scene " + Address);
            SceneOperation activation = Instance.ActivateAsync();
            activation.Completed += done =>
            {
                if (done.Error is { } error)
                {
                    handle.Fail(error);
                }
                else
                {
                    // The result is this same wrapper, so it can still be passed to
                    // UnloadSceneAsync.
                    handle.Succeed(this);
                }
            };
            return handle;
        }

        public override string ToString() => Address;
    }
}
