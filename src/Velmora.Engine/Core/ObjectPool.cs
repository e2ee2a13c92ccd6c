using Velmora.Engine.Hosting;
using System.Numerics;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Core;

/// <summary>
/// Reuses template instances. A despawned instance is deactivated (its behaviours get OnDisable) and parked
/// under the pool's own object in the keep-across-loads scene; spawning takes a parked one before building anew.
/// The content system gives back the same template for an address loaded again after its release, so parked
/// instances serve every load of it.
/// </summary>
public sealed class ObjectPool
{
    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly Dictionary<Template, Stack<GameObject>> parked = [];
    private readonly Dictionary<GameObject, Origin> origins = [];
    private GameObject? container;

    internal ObjectPool(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
    }

    public GameObject Spawn(Template template, Transform? parent = null) => Spawn(template, parent, Vector3.Zero, Quaternion.Identity, local: true);

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, parent, position, rotation, local: false);

    /// <summary>
    /// An instance at the root of <paramref name="scene"/> (rather than the active scene), at a world position, in
    /// the rotation it was built with.
    /// </summary>
    public GameObject Spawn(Template template, Vector3 position, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (!scene.IsLoaded)
        {
            throw new ArgumentException($"The scene '{scene.Name}' is not loaded.", nameof(scene));
        }
        GameObject instance = Take(template);
        instance.Transform.SetParent(null, worldPositionStays: false);
        PlaceAtRoot(instance, scene);
        instance.Transform.Position = position;
        instance.SetActive(true);
        return instance;
    }

    /// <summary>
    /// Returns an instance to the pool. Objects the pool did not make are destroyed, with an error line. An
    /// instance inside a tree whose destruction has begun (its behaviours told already) goes with that tree: its
    /// owner gives it back before destroying the tree to keep it.
    /// </summary>
    public void Despawn(GameObject instance)
    {
        instance.ThrowIfDestroyed();
        if (instance.Destroying)
        {
            return;
        }
        if (!origins.TryGetValue(instance, out Origin origin))
        {
            logger.Error($"'{instance.Name}' was not spawned by the object pool; destroying it instead.");
            GameObject.Destroy(instance);
            return;
        }
        if (!instance.ActiveSelf && instance.Transform.Parent == Container().Transform)
        {
            return;
        }
        instance.SetActive(false);
        instance.Transform.SetParent(Container().Transform, worldPositionStays: false);
        Stack(origin.Template).Push(instance);
    }

    /// <summary>
    /// Returns a pooled instance to the pool and destroys any other object without a word: for objects that may
    /// have been placed in a scene by hand as well as spawned.
    /// </summary>
    public void DespawnOrDestroy(GameObject instance)
    {
        instance.ThrowIfDestroyed();
        if (origins.ContainsKey(instance))
        {
            Despawn(instance);
        }
        else
        {
            GameObject.Destroy(instance);
        }
    }

    /// <summary>Builds instances ahead of need, so later spawns cost no building.</summary>
    public void Prewarm(Template template, int count)
    {
        for (int i = 0; i < count; i++)
        {
            GameObject instance = host.Instantiate(template, Container().Transform, active: false);
            origins[instance] = new Origin(template, instance.Transform.LocalScale);
            Stack(template).Push(instance);
        }
    }

    /// <summary>The templates the pool holds parked instances or a stack for.</summary>
    public int TemplateCount => parked.Count;

    /// <summary>Instances the pool made and still answers for, parked or out.</summary>
    public int InstanceCount => origins.Count;

    public int CountParked(Template template)
    {
        Forget(template);
        return parked.TryGetValue(template, out Stack<GameObject>? stack) ? stack.Count : 0;
    }

    public bool IsPooled(GameObject instance) => origins.ContainsKey(instance);

    internal void NotifyDestroyed(GameObject gameObject)
    {
        origins.Remove(gameObject);
        if (ReferenceEquals(gameObject, container))
        {
            container = null;
        }
    }

    private GameObject Spawn(Template template, Transform? parent, Vector3 position, Quaternion rotation, bool local)
    {
        parent?.GameObject.ThrowIfDestroyed();
        GameObject instance = Take(template);
        instance.Transform.SetParent(parent, worldPositionStays: false);
        if (parent is null)
        {
            PlaceAtRoot(instance, null);
        }
        if (local)
        {
            instance.Transform.LocalPosition = Vector3.Zero;
            instance.Transform.LocalRotation = Quaternion.Identity;
        }
        else
        {
            instance.Transform.SetPositionAndRotation(position, rotation);
        }
        instance.SetActive(true);
        return instance;
    }

    private GameObject Take(Template template)
    {
        Forget(template);
        if (!Stack(template).TryPop(out GameObject? instance))
        {
            instance = host.Instantiate(template, Container().Transform, active: false);
            origins[instance] = new Origin(template, instance.Transform.LocalScale);
        }
        else
        {
            // Placed under a scaled parent while it was out, it comes back at the size it was built.
            instance.Transform.LocalScale = origins[instance].Scale;
        }
        return instance;
    }

    // A parentless instance goes to the root of the given scene, or of the one new objects go to.
    private void PlaceAtRoot(GameObject instance, Scene? scene)
    {
        instance.Scene.RemoveRootObject(instance);
        if (scene is null)
        {
            host.Scenes.AddRoot(instance);
        }
        else
        {
            scene.AddRootObject(instance);
        }
        SceneManager.MoveTree(instance, instance.Scene);
    }

    // Instances destroyed while parked (for example with a scene) are dropped.
    private void Forget(Template template)
    {
        if (!parked.TryGetValue(template, out Stack<GameObject>? stack) || !AnyDestroyed(stack))
        {
            return;
        }
        GameObject[] alive = stack.Where(g => !g.IsDestroyed).Reverse().ToArray();
        stack.Clear();
        foreach (GameObject gameObject in alive)
        {
            stack.Push(gameObject);
        }
    }

    // A plain loop: this runs on every spawn, and LINQ over the stack would allocate each time.
    private static bool AnyDestroyed(Stack<GameObject> stack)
    {
        foreach (GameObject gameObject in stack)
        {
            if (gameObject.IsDestroyed)
            {
                return true;
            }
        }
        return false;
    }

    private Stack<GameObject> Stack(Template template)
    {
        if (!parked.TryGetValue(template, out Stack<GameObject>? stack))
        {
            stack = new Stack<GameObject>();
            parked[template] = stack;
        }
        return stack;
    }

    private GameObject Container()
    {
        if (container is null)
        {
            container = new GameObject("[Object Pool]", host);
            container.SetActive(false);
            host.Scenes.DontDestroyOnLoad(container);
        }
        return container;
    }

    // The template an instance was built from, and the scale it was built at.
    private readonly record struct Origin(Template Template, Vector3 Scale);
}
