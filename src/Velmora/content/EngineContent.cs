using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Services.RemoteData;

/// <summary>
/// Addressable content from what the game registered with its host: scenes by name with the scene manager and
/// templates by address with the content system. It has one locator, the host's own registry.
/// </summary>
public sealed class EngineContent : IAddressableContent
{
    private readonly EngineHost host;
    private readonly Dictionary<object, string> loadedAddresses = new(ReferenceEqualityComparer.Instance);

    public EngineContent(EngineHost host)
    {
        this.host = host ?? throw new ArgumentNullException(nameof(host));
    }

    public int ResourceLocatorCount => 1;

    public Task InitializeAsync() => Task.CompletedTask;

    public IContentHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        ArgumentNullException.ThrowIfNull(address);
        string name = $"Load {typeof(T).Name} {address}";
        if (!typeof(T).IsAssignableFrom(typeof(Template)))
        {
            return ContentHandle<T>.Failed(name, new NotSupportedException($"The host's registry holds templates only; '{address}' cannot be loaded as {typeof(T).Name}."));
        }
        var handle = new ContentHandle<T>(name);
        _ = FinishLoadAsync(handle, address);
        return handle;
    }

    public void Release(object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        if (!loadedAddresses.TryGetValue(asset, out string? address))
        {
            host.Logger.Warning($"'{asset}' was not loaded by address; nothing to release.");
            return;
        }
        host.Content.ReleaseAsset(address);
        if (!host.Content.IsLoaded(address))
        {
            loadedAddresses.Remove(asset);
        }
    }

    public IContentHandle<IContentScene> LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        ArgumentNullException.ThrowIfNull(address);
        string name = "Load scene " + address;
        if (!host.Scenes.IsRegistered(address))
        {
            return ContentHandle<IContentScene>.Failed(name, new KeyNotFoundException($"No scene is registered at the address '{address}'."));
        }
        SceneOperation operation = host.Scenes.LoadSceneAsync(address, mode);
        operation.Priority = priority;
        operation.AllowSceneActivation = activateOnLoad;
        var scene = new EngineContentScene(address, operation);
        var handle = new ContentHandle<IContentScene>(name, () => operation.Progress);
        if (activateOnLoad)
        {
            operation.Completed += done => Finish(handle, scene, done.Error);
        }
        else
        {
            // Without activation the scene waits, prepared, until it is allowed to activate.
            host.Scheduler.Until(() => operation.Progress >= 0.9f || operation.IsDone, () => Finish(handle, scene, operation.Error));
        }
        return handle;
    }

    public IContentHandle<IContentScene> UnloadSceneAsync(IContentScene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        string name = "Unload scene " + scene.Address;
        if (scene.Scene is not { IsLoaded: true } loaded)
        {
            return ContentHandle<IContentScene>.Failed(name, new InvalidOperationException($"The scene '{scene.Address}' is not loaded."));
        }
        var handle = new ContentHandle<IContentScene>(name);
        host.Scenes.UnloadSceneAsync(loaded).Completed += done => Finish(handle, scene, done.Error);
        return handle;
    }

    private static void Finish(ContentHandle<IContentScene> handle, IContentScene scene, Exception? error)
    {
        if (error is null)
        {
            handle.Succeed(scene);
        }
        else
        {
            handle.Fail(error);
        }
    }

    private async Task FinishLoadAsync<T>(ContentHandle<T> handle, string address) where T : class
    {
        Template? template = await host.Content.LoadAsync(address);
        if (template is null)
        {
            handle.Fail(new KeyNotFoundException($"No template is registered at the address '{address}'."));
            return;
        }
        loadedAddresses[template] = address;
        handle.Succeed((T)(object)template);
    }

    private sealed class EngineContentScene(string address, SceneOperation operation) : IContentScene
    {
        public string Address { get; } = address;

        public Scene? Scene => operation.IsDone && operation.Error is null ? operation.Scene : null;

        public IContentHandle<IContentScene> ActivateAsync()
        {
            var handle = new ContentHandle<IContentScene>("Activate scene " + Address, () => operation.Progress);
            operation.AllowSceneActivation = true;
            operation.Completed += done => Finish(handle, this, done.Error);
            return handle;
        }

        public override string ToString() => Address;
    }
}
