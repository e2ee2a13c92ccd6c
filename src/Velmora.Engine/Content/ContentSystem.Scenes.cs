using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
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
            var data = (SceneData)await entry.Loading;
            SceneOperation loading = host.Scenes.LoadSceneAsync(data.Tree.Name, _ => data.Tree.BuildScene(host, data.Resolve), mode);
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
