namespace Velmora.Engine.Core;

/// <summary>
/// A reaction set in a scene: a list of (target component, method name) pairs, called in order. Methods are
/// public, parameterless instance methods found by name once and kept; a name that does not resolve is logged
/// once and skipped, so a scene with a stale reaction still runs.
/// </summary>
public sealed class SceneEvent
{
    public List<SceneEventListener> Listeners { get; } = [];

    public SceneEvent AddListener(Component target, string method)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentException.ThrowIfNullOrEmpty(method);
        Listeners.Add(new SceneEventListener { target = target, method = method });
        return this;
    }

    public void Invoke()
    {
        // A listener added by a reaction is first called by the next invoke.
        foreach (SceneEventListener listener in Listeners.ToArray())
        {
            if (listener.Resolve() is { } call)
            {
                call();
            }
        }
    }
}
