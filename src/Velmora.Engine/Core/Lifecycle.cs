/*
 * Turns changes of enabled and active state into behaviour calls. Refresh handles one behaviour,
 * RefreshHierarchy a tree and Resume a finished scene, and all three end in Apply, which also
 * keeps the update lists and the start queue in step. The update walks pass over a behaviour until
 * RunStarts has taken it from that queue and set Started. Behaviour code runs inside these calls
 * and may lead back into this class, so flags and lists are changed before the call is made.
 */
using Velmora.Engine.Animation;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Engine.Core;

/// <summary>
/// Runs the lifecycle calls of one host's behaviours, in creation order, and the end-of-frame destruction.
/// Every change of enabled or active state goes through <see cref="Apply"/>, which compares the state a behaviour
/// should be in with the one it last reported and makes the calls that close the gap.
/// </summary>
internal sealed partial class Lifecycle
{
    /// <summary>
    /// Kept in a field so that sorting creates no delegate; CompareTo cannot overflow as
    /// subtracting the indices could.
    /// </summary>
    private static readonly Comparison<Behaviour> byCreation = static (a, b) => a.CreationIndex.CompareTo(b.CreationIndex);

    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList updates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly BehaviourList animators = new();
    /// <summary>
    /// StartQueued on a behaviour marks that it waits here, which keeps it from being added twice.
    /// </summary>
    private readonly List<Behaviour> pendingStarts = [];
    private readonly List<Component> pendingDestroys = [];
    /// <summary>
    /// A stack rather than one shared list, because a lifecycle call can change another hierarchy
    /// while an outer list is still being read.
    /// </summary>
    private readonly Stack<List<Behaviour>> scratchLists = new();
    /// <summary>
    /// Counts open Defer calls. After two, the first Resume only lowers it from 2 to 1 and makes no
    /// calls; the second reaches 0 and handles the scene it was given.
    /// </summary>
    private int deferDepth;

    public Lifecycle(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
    }

    /// <summary>Holds lifecycle calls back while a scene is being built, so all its components exist first.</summary>
    public void Defer() => deferDepth++;

    /// <summary>Ends a <see cref="Defer"/>; the scene's behaviours then get their calls, or none when it failed (null).</summary>
    public void Resume(Scene? scene)
    {
        deferDepth--;
        if (deferDepth > 0 || scene is null)
        {
            return;
        }
        List<Behaviour> behaviours = RentList();
        foreach (GameObject root in scene.RootObjects)
        {
            CollectBehaviours(root, behaviours);
        }
        ApplyAll(behaviours);
        ReturnList(behaviours);
    }

    /// <summary>Brings one behaviour into the state its switch and its object call for.</summary>
    public void Refresh(Behaviour behaviour)
    {
        if (deferDepth == 0)
        {
            Apply(behaviour);
        }
    }

    /// <summary>Recomputes active-in-hierarchy below <paramref name="root"/>, then updates its behaviours.</summary>
    public void RefreshHierarchy(GameObject root)
    {
        // Runs even while calls are deferred, since Apply later reads these flags. An object
        // without a parent counts as having an active one.
        UpdateActiveInHierarchy(root, root.Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (deferDepth > 0)
        {
            return;
        }
        List<Behaviour> behaviours = RentList();
        // Collected in full before any call is made, so behaviour code may change the tree without
        // disturbing this pass.
        CollectBehaviours(root, behaviours);
        ApplyAll(behaviours);
        ReturnList(behaviours);
    }

    public void RunFixedUpdates() => Walk(fixedUpdates, LifecycleCall.FixedUpdate);

    public void RunUpdates() => Walk(updates, LifecycleCall.Update);

    public void RunLateUpdates() => Walk(lateUpdates, LifecycleCall.LateUpdate);

    public void AddAnimator(Animator animator) => animators.Add(animator);

    public void RemoveAnimator(Animator animator) => animators.Remove(animator);

    /// <summary>The fixed-step update of the animators that advance with physics, in creation order.</summary>
    public void RunFixedAnimators()
    {
        animators.BeginWalk();
        try
        {
            for (int i = 0; i < animators.Count; i++)
            {
                // An enabled animator whose Start has not yet run is skipped, and so is an empty
                // entry.
                if (animators[i] is Animator { Started: true } animator)
                {
                    // Caught for each animator, so one that throws does not keep the others from
                    // advancing.
                    try
                    {
                        animator.FixedAdvance();
                    }
                    catch (Exception e)
                    {
                        logger.Error($"Animator fixed update on '{animator.GameObject.Name}' threw: {e}");
                    }
                }
            }
        }
        finally
        {
            animators.EndWalk();
        }
    }

    /// <summary>Calls Start on every behaviour enabled since the last run, including those enabled by a Start.</summary>
    public void RunStarts()
    {
        // Count is read again on each turn, so behaviours that a Start appends are reached in this
        // same run; a foreach would throw when the list grows.
        for (int i = 0; i < pendingStarts.Count; i++)
        {
            Behaviour behaviour = pendingStarts[i];
            // Cleared even when Start is then skipped. A behaviour disabled before this run leaves
            // the queue unstarted, and enabling it again can queue it anew.
            behaviour.StartQueued = false;
            if (behaviour.IsActiveAndEnabled && !behaviour.Started)
            {
                // Set before the call, so a Start that throws is not repeated and one that
                // disables and enables its own behaviour does not queue it again.
                behaviour.Started = true;
                Invoke(behaviour, LifecycleCall.Start);
            }
        }
        pendingStarts.Clear();
    }

    private void Walk(BehaviourList list, LifecycleCall call)
    {
        list.BeginWalk();
        try
        {
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is { Started: true } behaviour)
                {
                    Invoke(behaviour, call);
                }
            }
        }
        finally
        {
            // In a finally block so that each BeginWalk is matched whatever ends the loop.
            list.EndWalk();
        }
    }

    private void Apply(Behaviour behaviour)
    {
        if (behaviour.IsDestroyed)
        {
            return;
        }
        GameObject owner = behaviour.GameObject;
        if (!behaviour.Awoken && owner.ActiveInHierarchy && !behaviour.Destroying)
        {
            // Set first, so that coming back here from within Awake does not call Awake twice.
            behaviour.Awoken = true;
            Invoke(behaviour, LifecycleCall.Awake);
        }
        // Worked out after Awake, which may itself have changed the switch, the object's active
        // state or begun its destruction.
        bool shouldRun = behaviour.Awoken && behaviour.Enabled && owner.ActiveInHierarchy && !behaviour.Destroying;
        // A behaviour that was never awoken compares false with false, so it gets no OnDisable
        // without an earlier OnEnable.
        if (shouldRun == behaviour.IsActiveAndEnabled)
        {
            return;
        }
        // Recorded before the calls below. If OnEnable leads back here with Enabled now false, the
        // inner pass compares false with true, unregisters the behaviour and calls OnDisable.
        behaviour.IsActiveAndEnabled = shouldRun;
        if (shouldRun)
        {
            // Must come before OnEnable: if that call disables the behaviour, the inner Unregister
            // has to find it in the lists, or it would be added afterwards and keep updating.
            Register(behaviour);
            if (!behaviour.Started && !behaviour.StartQueued)
            {
                behaviour.StartQueued = true;
                pendingStarts.Add(behaviour);
            }
            Invoke(behaviour, LifecycleCall.OnEnable);
        }
        else
        {
            Unregister(behaviour);
            Invoke(behaviour, LifecycleCall.OnDisable);
        }
    }

    private void ApplyAll(List<Behaviour> behaviours)
    {
        // Collecting yields tree order, parents before children, so the sort is what gives
        // creation order.
        behaviours.Sort(byCreation);
        foreach (Behaviour behaviour in behaviours)
        {
            Apply(behaviour);
        }
    }

    private void Register(Behaviour behaviour)
    {
        BehaviourCallbacks callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            updates.Add(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateUpdates.Add(behaviour);
        }
    }

    /// <summary>
    /// Mirrors Register, and relies on Callbacks holding the same flags as when the behaviour was
    /// added.
    /// </summary>
    private void Unregister(Behaviour behaviour)
    {
        BehaviourCallbacks callbacks = behaviour.Callbacks;
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedUpdates.Remove(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            updates.Remove(behaviour);
        }
        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateUpdates.Remove(behaviour);
        }
    }

    private void Invoke(Behaviour behaviour, LifecycleCall call)
    {
        try
        {
            switch (call)
            {
                case LifecycleCall.Awake: behaviour.Awake(); break;
                case LifecycleCall.OnEnable: behaviour.OnEnable(); break;
                case LifecycleCall.Start: behaviour.Start(); break;
                case LifecycleCall.FixedUpdate: behaviour.FixedUpdate(); break;
                case LifecycleCall.Update: behaviour.Update(); break;
                case LifecycleCall.LateUpdate: behaviour.LateUpdate(); break;
                case LifecycleCall.OnDisable: behaviour.OnDisable(); break;
                case LifecycleCall.OnDestroy: behaviour.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // The exception ends here, so callers go on with the next behaviour, and the flags set
            // before the call stay set.
            logger.Error($"{behaviour.GetType().Name}.{call} on '{behaviour.GameObject.Name}' threw: {e}");
        }
    }

    // Both walks go by index: enumerating through the list interfaces would allocate on every activation change.
    private static void UpdateActiveInHierarchy(GameObject gameObject, bool parentActive)
    {
        // An inactive parent overrides the object's own switch: with parentActive false and
        // ActiveSelf true the result is false, and it is passed on to the children.
        gameObject.ActiveInHierarchy = parentActive && gameObject.ActiveSelf;
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            UpdateActiveInHierarchy(transform.GetChild(i).GameObject, gameObject.ActiveInHierarchy);
        }
    }

    private static void CollectBehaviours(GameObject gameObject, List<Behaviour> into)
    {
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            // Disabled behaviours and those on inactive objects are taken too, since Apply must
            // see them to call OnDisable.
            if (components[i] is Behaviour behaviour)
            {
                into.Add(behaviour);
            }
        }
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            CollectBehaviours(transform.GetChild(i).GameObject, into);
        }
    }

    private List<Behaviour> RentList() => scratchLists.TryPop(out List<Behaviour>? list) ? list : [];

    private void ReturnList(List<Behaviour> list)
    {
        // Cleared on return, so a rented list is always empty and a parked one keeps no behaviours
        // alive.
        list.Clear();
        scratchLists.Push(list);
    }
}
