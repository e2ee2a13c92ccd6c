using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// A scene loaded by address. Loaded without activation, it waits ready until <see cref="ActivateAsync"/>; its
/// <see cref="Scene"/> exists once activated.
/// </summary>
public sealed class SceneInstance
{
    internal SceneInstance(SceneOperation operation, string address)
    {
        Operation = operation;
        Address = address;
    }

    public string Address { get; }

    /// <summary>The scene, once activated; null before.</summary>
    public Scene? Scene => Operation.IsDone ? Operation.Scene : null;

    internal SceneOperation Operation { get; }

    internal ContentOperation? LoadOperation { get; set; }

    /// <summary>Lets the scene activate; the returned operation completes (late subscribers too) when it has.</summary>
    public SceneOperation ActivateAsync()
    {
        Operation.AllowSceneActivation = true;
        return Operation;
    }

    public override string ToString() => Address;
}
