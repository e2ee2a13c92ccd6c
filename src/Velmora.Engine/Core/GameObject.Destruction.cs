namespace Velmora.Engine.Core;

public sealed partial class GameObject
{
    /// <summary>
    /// Destroys an object and its children at the end of the current frame, or after <paramref name="delaySeconds"/>
    /// of scaled time. Destroying an already destroyed object does nothing.
    /// </summary>
    public static void Destroy(GameObject? target, float delaySeconds = 0)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        target.Host.Lifecycle.ScheduleDestroy(target, delaySeconds);
    }

    /// <summary>Removes one component at the end of the current frame. The transform cannot be removed.</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }
        if (target is Transform)
        {
            throw new InvalidOperationException($"The transform of '{target.GameObject.Name}' cannot be destroyed; destroy the object instead.");
        }
        target.GameObject.Host.Lifecycle.ScheduleDestroy(target);
    }
}
