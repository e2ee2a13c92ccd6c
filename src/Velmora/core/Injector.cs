using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Publishes the gameplay scene's key objects while the scene exists, and resolves "Injector" for the code
/// that waits for them. Only the scene shuffler reads them; any of them may be missing from a scene, and is then
/// left alone. The chain is held as a plain behaviour, which is all a run's start needs of it.
/// </summary>
public sealed class Injector : Behaviour
{
    public const string DependencyTaskName = "Injector";

    public static Injector? current;

    public ThirdPersonCharacterControllerGUI? player;
    public GameObject? followCamera;
    public Behaviour? obstacleSequenceChain;
    public SectorShuffler.SectorShuffler? sectorShuffler;
    public CustomCameraBlendList? mainMenuCameraSwitch;
    public CustomCameraBlendList? merchantCameraSwitch;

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
