using System.Buffers;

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
        int count = Listeners.Count;
        if (count == 0)
        {
            return;
        }
        // Reactions that add or remove listeners change the next invoke, not this one. The copy is pooled, so
        // invoking allocates nothing.
        SceneEventListener[] copy = ArrayPool<SceneEventListener>.Shared.Rent(count);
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
            ArrayPool<SceneEventListener>.Shared.Return(copy);
        }
    }
}
