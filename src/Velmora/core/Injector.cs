using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Publishes the gameplay scene's key objects while the scene exists, and resolves "Injector" for the code
/// that waits for them. The other scene references join as their subsystems land.
/// </summary>
public sealed class Injector : Behaviour
{
    public const string DependencyTaskName = "Injector";

    public static Injector? current;

    public GameObject? followCamera;

    protected override void Awake()
    {
        current = this;
        DependencyTasks.Resolve(DependencyTaskName);
    }

    protected override void OnDestroy()
    {
        if (current == this)
        {
            current = null;
        }
        DependencyTasks.RemoveSolution(DependencyTaskName);
    }
}
