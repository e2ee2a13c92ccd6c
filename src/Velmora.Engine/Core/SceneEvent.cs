using System.Buffers;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Core;

/// <summary>
/// A reaction set in a scene: a list of (target component, method name) pairs, called in order. Methods are
/// public, parameterless instance methods found by name once and kept; a name that does not resolve is logged
/// once and skipped, so a scene with a stale reaction still runs. Code may also listen while it runs
/// (<see cref="AddListener(Action)"/>); those calls follow the scene's listeners and are never part of scene data.
/// </summary>
public sealed class SceneEvent
{
    // Pools of our own: the shared pool may drop its arrays at a full collection, which would make a warmed invoke
    // allocate again. The running host's, so that a host stepped on another thread at the same time (tests side by
    // side) never empties it and makes an invoke allocate a fresh copy; this one serves invokes outside any host.
    private static readonly ArrayPool<SceneEventListener> HostlessCopies = ArrayPool<SceneEventListener>.Create();

    // Replaced, never changed in place, so an invoke walks the listeners it began with and allocates nothing.
    private Action[] runtimeListeners = [];

    public List<SceneEventListener> Listeners { get; } = [];

    public SceneEvent AddListener(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Listeners.Add(new SceneEventListener { target = target, method = method });
        return this;
    }

    /// <summary>Adds a call made by running code, e.g. a component listening while it is enabled.</summary>
    public void AddListener(Action call)
    {
        ArgumentNullException.ThrowIfNull(call);
        runtimeListeners = [.. runtimeListeners, call];
    }

    /// <summary>Removes the last added runtime listener equal to <paramref name="call"/>, if any.</summary>
    public void RemoveListener(Action call)
    {
        int index = Array.LastIndexOf(runtimeListeners, call);
        if (index >= 0)
        {
            runtimeListeners = [.. runtimeListeners.AsSpan(0, index), .. runtimeListeners.AsSpan(index + 1)];
        }
    }

    /// <summary>
    /// Finds every scene listener's method now rather than at the first invoke, so that invoke allocates nothing
    /// (a reaction first raised in the middle of a run); a name that does not resolve is logged now.
    /// </summary>
    public void ResolveListeners()
    {
        foreach (SceneEventListener listener in Listeners)
        {
            listener.Resolve();
        }
    }

    public void Invoke()
    {
        Action[] runtime = runtimeListeners;
        InvokeSceneListeners();
        foreach (Action call in runtime)
        {
            call();
        }
    }

    private void InvokeSceneListeners()
    {
        int count = Listeners.Count;
        if (count == 0)
        {
            return;
        }
        // Reactions that add or remove listeners change the next invoke, not this one. The copy is pooled, so
        // invoking allocates nothing.
        ArrayPool<SceneEventListener> pool = EngineHost.Current?.SceneEventCopies ?? HostlessCopies;
        SceneEventListener[] copy = pool.Rent(count);
        Listeners.CopyTo(copy);
        try
        {
            for (int i = 0; i < count; i++)
            {
                if (copy[i].Resolve() is { } call)
                {
                    call();
                }
            }
        }
        finally
        {
            Array.Clear(copy, 0, count);
            pool.Return(copy);
        }
    }
}
