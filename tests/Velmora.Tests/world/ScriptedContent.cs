/*
 * Stands in for addressable content in the loader and provider tests: each request is recorded and
 * gets a handle that stays open until the test completes it. Asset loads carry a callback for
 * that, while scene loads, unloads and activations expose their handles. This lets a test look at
 * the code under test between two stages of a load.
 */
using Velmora.Engine.Core;
using Velmora.Services.RemoteData;

namespace Velmora.Tests.World;

/// <summary>Addressable content whose operations complete when the test says so, recording what was asked.</summary>
internal sealed class ScriptedContent : IAddressableContent
{
    /// <summary>Each asset load with what completes it: an asset succeeds, null fails.</summary>
    public List<(string Address, Action<object?> Finish)> AssetLoads { get; } = [];

    /// <summary>
    /// Gains an entry per call, so its count also reveals an asset released twice.
    /// </summary>
    public List<object> Released { get; } = [];

    public List<(ScriptedScene Scene, ContentHandle<IContentScene> Handle, bool ActivateOnLoad)> SceneLoads { get; } = [];

    public List<(IContentScene Scene, ContentHandle<IContentScene> Handle)> SceneUnloads { get; } = [];

    public int ResourceLocatorCount => 3;

    public Task InitializeAsync() => Task.CompletedTask;

    public IContentHandle<T> LoadAssetAsync<T>(string address) where T : class
    {
        var handle = new ContentHandle<T>("Load " + address);
        AssetLoads.Add((address, asset =>
        {
            if (asset is null)
            {
                // Uses the exception type for an unknown key and puts the address in the message,
                // which callers can pass on.
                handle.Fail(new KeyNotFoundException($"nothing at {address}"));
            }
            else
            {
                handle.Succeed((T)asset);
            }
        }));
        return handle;
    }

    public void Release(object asset) => Released.Add(asset);

    public IContentHandle<IContentScene> LoadSceneAsync(string address, LoadSceneMode mode, bool activateOnLoad, int priority)
    {
        var handle = new ContentHandle<IContentScene>("Load scene " + address);
        // A repeated address gets a scene object of its own, so tests can tell two loads apart by
        // reference.
        SceneLoads.Add((new ScriptedScene(address), handle, activateOnLoad));
        return handle;
    }

    public IContentHandle<IContentScene> UnloadSceneAsync(IContentScene scene)
    {
        var handle = new ContentHandle<IContentScene>("Unload scene " + scene.Address);
        SceneUnloads.Add((scene, handle));
        return handle;
    }

    /// <summary>Completes the last scene load with its scene.</summary>
    public ScriptedScene FinishSceneLoad()
    {
        (ScriptedScene scene, ContentHandle<IContentScene> handle, _) = SceneLoads[^1];
        // Concerns the newest load alone; earlier ones still open are completed through their own
        // Handle in SceneLoads. With no load recorded, the index above throws.
        handle.Succeed(scene);
        return scene;
    }

    internal sealed class ScriptedScene(string address) : IContentScene
    {
        public string Address { get; } = address;

        /// <summary>
        /// No engine scene stands behind the scripted one, so code under test has to cope with null
        /// here.
        /// </summary>
        public Scene? Scene => null;

        public List<ContentHandle<IContentScene>> Activations { get; } = [];

        public IContentHandle<IContentScene> ActivateAsync()
        {
            var handle = new ContentHandle<IContentScene>("Activate " + Address);
            // The activation stays open until the test calls Succeed or Fail on this entry.
            Activations.Add(handle);
            return handle;
        }

        public override string ToString() => Address;
    }
}
