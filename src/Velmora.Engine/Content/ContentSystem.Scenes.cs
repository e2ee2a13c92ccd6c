using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    /// <summary>
    /// Makes a scene built in code (registered with the scene manager) loadable at a content address, from the
    /// locator <see cref="CodeLocatorId"/>, as the game loads the scenes of its content packages.
    /// </summary>
    public void RegisterScene(string address, string sceneName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        if (!host.Scenes.IsRegistered(sceneName))
        {
            throw new ArgumentException($"No scene '{sceneName}' is registered with the scene manager.", nameof(sceneName));
        }
        if (codeLocator.Locate(address, typeof(SceneInstance), out IList<ResourceLocation> found) && found.Count > 0)
        {
            throw new ArgumentException($"A scene is already registered at the content address '{address}'.", nameof(address));
        }
        codeLocator.Add(address, new ResourceLocation(address, sceneName, ContentProviders.Code, typeof(SceneInstance), null, new CodeScene(sceneName)));
    }

    /// <summary>
    /// Loads the scene at a content address through the host's scene manager. With <paramref name="activateOnLoad"/>
    /// the operation completes once the scene is built and running; without, once it is prepared and waiting for
    /// <see cref="SceneInstance.ActivateAsync"/>. The handle holds the scene's data until the scene is unloaded.
    /// </summary>
    public ContentOperation<SceneInstance> LoadSceneAsync(object key, LoadSceneMode mode = LoadSceneMode.Single, bool activateOnLoad = true, int priority = 100)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Run<SceneInstance>($"load the scene {key}", async operation =>
        {
            ResourceLocation location = LocateFirst(key, typeof(SceneInstance))
                ?? throw new ContentException($"No scene is registered at the address '{key}'.", isMissing: true);
            AssetEntry entry = Acquire(location, new HashSet<string>(StringComparer.Ordinal));
            operation.OnRelease(() => Drop(entry));
            object loaded = await entry.Loading;
            SceneOperation loading = loaded switch
            {
                SceneData data => host.Scenes.LoadSceneAsync(data.Tree.Name, _ => data.Tree.BuildScene(host, data.Resolve), mode),
                CodeScene code => host.Scenes.LoadSceneAsync(code.SceneName, mode),
                _ => throw new ContentException($"'{key}' is not a scene."),
            };
            loading.AllowSceneActivation = activateOnLoad;
            loading.Priority = priority;
            var instance = new SceneInstance(loading, location.PrimaryKey) { LoadOperation = operation };
            if (activateOnLoad)
            {
                await loading.Task;
            }
            else
            {
                await loading.Prepared;
            }
            return instance;
        });
    }

    /// <summary>
    /// Unloads a scene loaded by address (activating it first if it never was) and releases the handle that
    /// loaded it. The unload's own handle is released once done unless asked not to.
    /// </summary>
    public ContentOperation<SceneInstance> UnloadSceneAsync(SceneInstance instance, bool autoReleaseHandle = true)
    {
        ArgumentNullException.ThrowIfNull(instance);
        return Run<SceneInstance>($"unload the scene {instance.Address}", async _ =>
        {
            if (!instance.Operation.IsDone)
            {
                await instance.ActivateAsync().Task;
            }
            if (instance.Scene is { IsLoaded: true } scene)
            {
                await host.Scenes.UnloadSceneAsync(scene).Task;
            }
            if (instance.LoadOperation is { IsValid: true } load)
            {
                load.Release();
            }
            return instance;
        }, autoReleaseHandle);
    }
}
