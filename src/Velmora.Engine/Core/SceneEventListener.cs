using System.Reflection;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Core;

/// <summary>One target of a <see cref="SceneEvent"/>: a component of the scene and the name of one of its public parameterless methods.</summary>
public sealed class SceneEventListener
{
    public Component? target;
    public string method = "";

    private Component? resolvedTarget;
    private string? resolvedMethod;
    private Action? call;

    /// <summary>The call for the current target and method, found once; null (logged once) when it does not resolve.</summary>
    internal Action? Resolve()
    {
        if (target is null || target.IsDestroyed)
        {
            return null;
        }
        if (ReferenceEquals(resolvedTarget, target) && resolvedMethod == method)
        {
            return call;
        }
        resolvedTarget = target;
        resolvedMethod = method;
        MethodInfo? found = target.GetType().GetMethod(method, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
        if (found is null || found.ReturnType != typeof(void) || found.ContainsGenericParameters)
        {
            call = null;
            Log.Error($"Scene reaction: '{target}' has no public parameterless void method '{method}'.");
            return null;
        }
        call = found.CreateDelegate<Action>(target);
        return call;
    }
}
