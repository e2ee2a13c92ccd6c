/*
 * Holds an object's state and components, and answers searches over them and over the transform
 * tree. The constructor ties the object to a host, and changes that affect running behaviours are
 * passed to that host's Lifecycle. Destruction is carried out there too: it sets IsDestroyed,
 * after which the guarded members throw, while searches and plain reads still work.
 */
using Velmora.Engine.Hosting;
namespace Velmora.Engine.Core;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active switch, a transform and a list of components.
/// A destroyed object stays a harmless reference whose <see cref="IsDestroyed"/> is true.
/// </summary>
public sealed partial class GameObject
{
    private readonly List<Component> components = [];
    private string tag = Tags.Untagged;
    private int layer;

    /// <summary>
    /// Without a host argument the current one is used, and having neither throws. The transform is
    /// attached and listed before AddRoot receives the object, so it is complete by then and its
    /// transform is the first component.
    /// </summary>
    public GameObject(string name = "GameObject", EngineHost? host = null)
    {
        Host = host ?? EngineHost.Current ?? throw new InvalidOperationException($"No engine host is running to own the object '{name}'.");
        Name = name;
        Transform = new Transform();
        Transform.Attach(this, Host.NextCreationIndex());
        components.Add(Transform);
        Host.Scenes.AddRoot(this);
    }

    public string Name { get; set; }

    public EngineHost Host { get; }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; } = null!;

    public string Tag
    {
        get => tag;
        set
        {
            ThrowIfDestroyed();
            ArgumentException.ThrowIfNullOrEmpty(value);
            tag = value;
        }
    }

    /// <summary>The layer index (see <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        set
        {
            ThrowIfDestroyed();
            // Keeps the index usable as a mask bit: 1 << 32 would wrap round to the bit of layer
            // 0.
            Layers.ThrowIfOutOfRange(value);
            layer = value;
        }
    }

    public bool ActiveSelf { get; private set; } = true;

    /// <summary>
    /// Destruction clears this, so by default the child searches find nothing on a destroyed
    /// object.
    /// </summary>
    public bool ActiveInHierarchy { get; internal set; } = true;

    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Set on every object of a tree from the start of its destruction: nothing can take it out of it any more.</summary>
    internal bool Destroying { get; set; }

    internal IReadOnlyList<Component> Components => components;

    public bool CompareTag(string value) => tag == value;

    public void SetActive(bool value)
    {
        ThrowIfDestroyed();
        if (ActiveSelf == value)
        {
            return;
        }
        // Stored before the refresh, which is handed only the object and not the new value.
        ActiveSelf = value;
        Host.Lifecycle.RefreshHierarchy(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        ThrowIfDestroyed();
        T component = ComponentFactory<T>.Create();
        // Attaching must come before Refresh, as Component.GameObject throws while there is no
        // owner. Being listed as well, the component can already be found by calls made from
        // there.
        component.Attach(this, Host.NextCreationIndex());
        components.Add(component);
        if (component is Behaviour behaviour)
        {
            Host.Lifecycle.Refresh(behaviour);
        }
        return component;
    }

    /// <summary>
    /// Returns the first match in the order added, so asking for Component gives the transform. A
    /// component marked for destruction is still found until it is actually destroyed.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which CollectInChildren relies on to gather a whole
    /// tree.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (Component component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>
    /// Depth first, the object itself before its children: for A with children B and C, and B1
    /// under B, the order is A, B, B1, C. An inactive object ends the search of its whole branch
    /// unless includeInactive is set.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }
        if (GetComponent<T>() is { } own)
        {
            return own;
        }
        // By index: enumerating the children through their list interface would allocate on every search.
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            if (transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    /// <summary>
    /// Fills the caller's list, so a reused one saves the allocation GetComponentsInChildren makes
    /// on each call.
    /// </summary>
    public void CollectInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }
        GetComponents(results);
        Transform transform = Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            transform.GetChild(i).GameObject.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Starts at the object itself and climbs to the root; unlike the child searches, it ignores
    /// whether objects are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? at = Transform; at is not null; at = at.Parent)
        {
            if (at.GameObject.GetComponent<T>() is { } found)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Used when a single component is destroyed. Destroying a whole object leaves its list filled,
    /// and the searches skip the entries by their IsDestroyed flag.
    /// </summary>
    internal void RemoveComponent(Component component) => components.Remove(component);

    internal void ThrowIfDestroyed()
    {
        // Tests only the final state: an object waiting to be destroyed, or in the middle of it,
        // still accepts changes.
        if (IsDestroyed)
        {
            throw new ObjectDestroyedException(Name);
        }
    }

    public override string ToString() => IsDestroyed ? $"{Name} (destroyed)" : Name;
}
