using Velmora.Engine.Hosting;
namespace Velmora.Engine.Core;

/// <summary>A piece of data or behaviour attached to a <see cref="GameObject"/>.</summary>
public abstract class Component
{
    private GameObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform Transform => GameObject.Transform;

    public EngineHost Host => GameObject.Host;

    /// <summary>Order of creation within the host; lifecycle calls follow it.</summary>
    internal long CreationIndex { get; private set; }

    /// <summary>True once the component or its object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    internal bool DestroyPending { get; set; }

    /// <summary>Set while the component's last calls (OnDisable, OnDestroy) run.</summary>
    internal bool Destroying { get; set; }

    internal void Attach(GameObject gameObject, long creationIndex)
    {
        owner = gameObject;
        CreationIndex = creationIndex;
    }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
