/*
 * Works out by reflection which per-frame and physics calls a behaviour type overrides, and keeps
 * the answer as flags per type. The Behaviour constructor asks For on each creation, so Inspect's
 * cost falls on the first instance of a type.
 */
using System.Collections.Concurrent;
using System.Reflection;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Core;

/// <summary>Finds once per type which per-frame calls a behaviour type overrides.</summary>
internal static class BehaviourCallbacksCache
{
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> cache = new();

    public static BehaviourCallbacks For(Type type) => cache.GetOrAdd(type, Inspect);

    private static BehaviourCallbacks Inspect(Type type)
    {
        BehaviourCallbacks found = BehaviourCallbacks.None;
        if (Overrides(type, "FixedUpdate"))
        {
            found |= BehaviourCallbacks.FixedUpdate;
        }
        if (Overrides(type, "Update"))
        {
            found |= BehaviourCallbacks.Update;
        }
        if (Overrides(type, "LateUpdate"))
        {
            found |= BehaviourCallbacks.LateUpdate;
        }
        // The four physics messages share one flag, so overriding any one of them sets it.
        if (Overrides(type, "OnTriggerEnter", typeof(Collider)) || Overrides(type, "OnTriggerStay", typeof(Collider)) ||
            Overrides(type, "OnTriggerExit", typeof(Collider)) || Overrides(type, "OnCollisionEnter", typeof(Collision)))
        {
            found |= BehaviourCallbacks.PhysicsMessages;
        }
        return found;
    }

    private static bool Overrides(Type type, string name, params Type[] parameters)
    {
        MethodInfo? method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        // An override inherited from an intermediate class counts, since its declaring type is not
        // Behaviour. A method that hides Update with new does not, because its base definition is
        // itself.
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
