using Velmora.Engine.Timing;

namespace Velmora.Engine.Core;

internal sealed partial class Lifecycle
{
    private readonly List<GameObject> pendingObjectDestroys = [];

    public void ScheduleDestroy(GameObject target, float delaySeconds)
    {
        if (delaySeconds > 0)
        {
            ScheduleDelayedDestroy(target, delaySeconds);
            return;
        }
        if (target.IsDestroyed || target.DestroyPending)
        {
            return;
        }
        target.DestroyPending = true;
        pendingObjectDestroys.Add(target);
    }

    // Apart, so that only a delayed destroy makes a closure: the one for captured parameters is made on entry to the method.
    private void ScheduleDelayedDestroy(GameObject target, float delaySeconds) =>
        host.Scheduler.After(delaySeconds, () => ScheduleDestroy(target, 0), TimeKind.Scaled);

    public void ScheduleDestroy(Component target)
    {
        if (target.IsDestroyed || target.DestroyPending)
        {
            return;
        }
        target.DestroyPending = true;
        pendingDestroys.Add(target);
    }

    /// <summary>Destroys what was marked this frame, including what OnDisable and OnDestroy calls mark meanwhile.</summary>
    public void RunDestroys()
    {
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            DestroyNow(pendingDestroys[i]);
        }
        pendingDestroys.Clear();
        for (int i = 0; i < pendingObjectDestroys.Count; i++)
        {
            DestroyNow(pendingObjectDestroys[i]);
        }
        pendingObjectDestroys.Clear();
    }

    /// <summary>Disables, then destroys, a whole tree: OnDisable for each running behaviour, then OnDestroy for each awoken one.</summary>
    public void DestroyNow(GameObject root)
    {
        if (root.IsDestroyed)
        {
            return;
        }
        MarkDestroying(root);
        List<Behaviour> behaviours = RentList();
        CollectBehaviours(root, behaviours);
        behaviours.Sort(byCreation);
        foreach (Behaviour behaviour in behaviours)
        {
            behaviour.Destroying = true;
        }
        foreach (Behaviour behaviour in behaviours)
        {
            Apply(behaviour);
        }
        foreach (Behaviour behaviour in behaviours)
        {
            if (behaviour.Awoken && !behaviour.IsDestroyed)
            {
                Invoke(behaviour, LifecycleCall.OnDestroy);
            }
        }
        ReturnList(behaviours);
        root.Transform.Detach();
        MarkDestroyed(root);
    }

    private void DestroyNow(Component component)
    {
        if (component.IsDestroyed || component.GameObject.IsDestroyed)
        {
            return;
        }
        if (component is Behaviour behaviour)
        {
            behaviour.Destroying = true;
            Apply(behaviour);
            if (behaviour.Awoken)
            {
                Invoke(behaviour, LifecycleCall.OnDestroy);
            }
        }
        component.IsDestroyed = true;
        component.GameObject.RemoveComponent(component);
    }

    // Indexed, as enumerating the read-only lists would box an enumerator per object destroyed.
    private static void MarkDestroying(GameObject gameObject)
    {
        gameObject.Destroying = true;
        IReadOnlyList<Transform> children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroying(children[i].GameObject);
        }
    }

    // Every object of the tree is told to the host, since a pooled instance may sit anywhere in it.
    private void MarkDestroyed(GameObject gameObject)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            components[i].IsDestroyed = true;
        }
        gameObject.IsDestroyed = true;
        gameObject.ActiveInHierarchy = false;
        host.NotifyDestroyed(gameObject);
        IReadOnlyList<Transform> children = gameObject.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            MarkDestroyed(children[i].GameObject);
        }
    }
}
