using Velmora.Engine.Hosting;
using System.Numerics;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Core;

/// <summary>
/// Reuses template instances. A despawned instance is deactivated (its behaviours get OnDisable) and parked
/// under the pool's own object in the keep-across-loads scene; spawning takes a parked one before building anew.
/// </summary>
public sealed class ObjectPool
{
    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly Dictionary<Template, Stack<GameObject>> parked = [];
    private readonly Dictionary<GameObject, Template> origins = [];
    private GameObject? container;

    internal ObjectPool(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
    }

    public GameObject Spawn(Template template, Transform? parent = null) => Spawn(template, parent, Vector3.Zero, Quaternion.Identity, local: true);

    public GameObject Spawn(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Spawn(template, parent, position, rotation, local: false);

    /// <summary>Returns an instance to the pool. Objects the pool did not make are destroyed, with an error line.</summary>
    public void Despawn(GameObject instance)
    {
        instance.ThrowIfDestroyed();
        if (!origins.TryGetValue(instance, out Template? template))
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
        Stack(template).Push(instance);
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
            origins[instance] = template;
            Stack(template).Push(instance);
        }
    }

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
        Forget(template);
        if (!Stack(template).TryPop(out GameObject? instance))
        {
            instance = host.Instantiate(template, Container().Transform, active: false);
            origins[instance] = template;
        }
        instance.Transform.SetParent(parent, worldPositionStays: false);
        if (parent is null)
        {
            instance.Scene.RemoveRootObject(instance);
            host.Scenes.AddRoot(instance);
            SceneManager.MoveTree(instance, instance.Scene);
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

    // Instances destroyed while parked (for example with a scene) are dropped.
    private void Forget(Template template)
    {
        if (!parked.TryGetValue(template, out Stack<GameObject>? stack) || !stack.Any(g => g.IsDestroyed))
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
}
