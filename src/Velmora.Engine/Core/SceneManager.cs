using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Core;

/// <summary>
/// The host's scenes: a registry of scene builders by name, the loaded scenes, the active scene (where new
/// objects go) and the keep-across-loads scene. Loads and unloads are asynchronous: one operation advances per
/// frame step, in request order (higher priority first among those not started).
/// </summary>
public sealed class SceneManager
{
    public const string KeepSceneName = "DontDestroyOnLoad";

    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<SceneOperation> operations = [];
    private Scene? building;
    private long operationSequence;

    internal SceneManager(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
        KeepScene = new Scene(KeepSceneName) { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        loaded.Add(ActiveScene);
    }

    /// <summary>Where new objects are placed.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>Objects moved here survive every scene load and unload.</summary>
    public Scene KeepScene { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene has been built, with the mode it was loaded in.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    /// <summary>Raised when another scene becomes the active one, with the previous and the new active scene.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        if (name == KeepSceneName)
        {
            throw new ArgumentException($"'{KeepSceneName}' is reserved for objects kept across loads.", nameof(name));
        }
        builders[name] = builder;
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    public Scene? GetSceneByName(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded || !loaded.Contains(scene))
        {
            throw new ArgumentException($"The scene '{scene.Name}' is not loaded and cannot become active.", nameof(scene));
        }
        ChangeActiveScene(scene);
    }

    /// <summary>Moves a root object (and its tree) into the keep-across-loads scene.</summary>
    public void DontDestroyOnLoad(GameObject gameObject)
    {
        gameObject.ThrowIfDestroyed();
        if (gameObject.Transform.Parent is not null)
        {
            gameObject.Transform.SetParent(null);
        }
        gameObject.Scene.RemoveRootObject(gameObject);
        KeepScene.AddRootObject(gameObject);
        MoveTree(gameObject, KeepScene);
    }

    /// <summary>Starts loading a registered scene. Throws at once for a name that is not registered.</summary>
    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!builders.ContainsKey(name))
        {
            throw new ArgumentException($"The scene '{name}' is not registered.", nameof(name));
        }
        return Enqueue(new SceneOperation(name, isLoad: true, mode) { Sequence = operationSequence++ });
    }

    /// <summary>Starts loading a scene under <paramref name="name"/> that <paramref name="builder"/> builds, as the content system does for scenes read from data.</summary>
    internal SceneOperation LoadSceneAsync(string name, Action<Scene> builder, LoadSceneMode mode)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (name == KeepSceneName)
        {
            throw new ArgumentException($"'{KeepSceneName}' is reserved for objects kept across loads.", nameof(name));
        }
        return Enqueue(new SceneOperation(name, isLoad: true, mode) { Builder = builder, Sequence = operationSequence++ });
    }

    /// <summary>
    /// Runs the builder registered under <paramref name="name"/> into a scene that is never loaded, lets
    /// <paramref name="inspect"/> read its roots, then destroys them. No behaviour gets a lifecycle call.
    /// </summary>
    public void BuildDetached(string name, Action<Scene> inspect)
    {
        if (!builders.TryGetValue(name, out Action<Scene>? builder))
        {
            throw new ArgumentException($"The scene '{name}' is not registered.", nameof(name));
        }
        var scene = new Scene(name);
        building = scene;
        host.Lifecycle.Defer();
        try
        {
            builder(scene);
            building = null;
            inspect(scene);
        }
        finally
        {
            building = null;
            DestroyRoots(scene);
            host.Lifecycle.Resume(null);
        }
    }

    /// <summary>Starts unloading a loaded scene; its objects are destroyed when the operation runs.</summary>
    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        if (scene == KeepScene)
        {
            throw new ArgumentException("The keep-across-loads scene cannot be unloaded.", nameof(scene));
        }
        if (!loaded.Contains(scene))
        {
            throw new ArgumentException($"The scene '{scene.Name}' is not loaded.", nameof(scene));
        }
        return Enqueue(new SceneOperation(scene.Name, isLoad: false, LoadSceneMode.Additive) { Scene = scene, Sequence = operationSequence++ });
    }

    public SceneOperation UnloadSceneAsync(string name) =>
        UnloadSceneAsync(GetSceneByName(name) ?? throw new ArgumentException($"The scene '{name}' is not loaded.", nameof(name)));

    internal void AddRoot(GameObject gameObject) => (building ?? ActiveScene).AddRootObject(gameObject);

    internal static void MoveTree(GameObject gameObject, Scene scene)
    {
        gameObject.Scene = scene;
        // By index: every pooled spawn and despawn comes through here, and an enumerator over the list would allocate.
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            MoveTree(transform.GetChild(i).GameObject, scene);
        }
    }

    /// <summary>Advances the first operation by one step: prepare, then activate once allowed.</summary>
    internal void Advance()
    {
        if (operations.Count == 0)
        {
            return;
        }
        SceneOperation operation = operations[0];
        if (!operation.Started)
        {
            operation.Start();
            return;
        }
        if (operation.IsLoad && !operation.AllowSceneActivation)
        {
            return;
        }
        operations.RemoveAt(0);
        Exception? error = operation.IsLoad ? Build(operation) : Unload(operation.Scene!, replaced: false);
        try
        {
            operation.Finish(error);
        }
        catch (Exception e)
        {
            logger.Error($"A completion handler of the scene operation for '{operation.SceneName}' threw: {e}");
        }
    }

    private SceneOperation Enqueue(SceneOperation operation)
    {
        int index = operations.Count;
        while (index > 0 && !operations[index - 1].Started && operations[index - 1].Priority < operation.Priority)
        {
            index--;
        }
        operations.Insert(index, operation);
        return operation;
    }

    private Exception? Build(SceneOperation operation)
    {
        if (operation.Mode == LoadSceneMode.Single)
        {
            foreach (Scene old in loaded.ToArray())
            {
                Unload(old, replaced: true);
            }
        }
        var scene = new Scene(operation.SceneName);
        operation.Scene = scene;
        building = scene;
        // Lifecycle calls wait until the whole scene exists, as they do for a template.
        host.Lifecycle.Defer();
        Exception? error = null;
        try
        {
            (operation.Builder ?? builders[operation.SceneName])(scene);
        }
        catch (Exception e)
        {
            error = new InvalidOperationException($"The scene '{operation.SceneName}' failed to build: {e.Message}", e);
            logger.Error(error.Message + Environment.NewLine + e);
        }
        finally
        {
            building = null;
            host.Lifecycle.Resume(error is null ? scene : null);
        }
        if (error is not null)
        {
            DestroyRoots(scene);
            EnsureActiveScene();
            return error;
        }
        scene.IsLoaded = true;
        loaded.Add(scene);
        if (operation.Mode == LoadSceneMode.Single || !ActiveScene.IsLoaded)
        {
            ChangeActiveScene(scene);
        }
        try
        {
            SceneLoaded?.Invoke(scene, operation.Mode);
        }
        catch (Exception e)
        {
            logger.Error($"A scene-loaded handler for '{scene.Name}' threw: {e}");
        }
        return null;
    }

    /// <summary>Destroys a scene's objects. A scene being replaced by a single-mode load leaves choosing the active scene to the load.</summary>
    private Exception? Unload(Scene scene, bool replaced)
    {
        if (!scene.IsLoaded)
        {
            return null;
        }
        DestroyRoots(scene);
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (!replaced)
        {
            EnsureActiveScene();
        }
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception e)
        {
            logger.Error($"A scene-unloaded handler for '{scene.Name}' threw: {e}");
        }
        return null;
    }

    // New objects always need a loaded scene to go to.
    private void EnsureActiveScene()
    {
        if (ActiveScene.IsLoaded)
        {
            return;
        }
        if (loaded.Count == 0)
        {
            loaded.Add(new Scene("Untitled") { IsLoaded = true });
        }
        ChangeActiveScene(loaded[0]);
    }

    private void ChangeActiveScene(Scene scene)
    {
        Scene previous = ActiveScene;
        ActiveScene = scene;
        if (ReferenceEquals(previous, scene))
        {
            return;
        }
        try
        {
            ActiveSceneChanged?.Invoke(previous, scene);
        }
        catch (Exception e)
        {
            logger.Error($"An active-scene handler for '{scene.Name}' threw: {e}");
        }
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (GameObject root in scene.RootObjects.ToArray())
        {
            host.Lifecycle.DestroyNow(root);
        }
    }
}
