using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.SectorShuffler;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// The test track's side of a run, until the generated world exists: once the run has started (through the scene
/// shuffler), it shows the touch controls and the HUD; R revives a crashed character, and crossing the finish ends
/// the session and starts the next run from the start line with the coins put back.
/// </summary>
public sealed class TrackRun : Behaviour, IWorldShiftReceiver
{
    public ThirdPersonCharacterControllerGUI? controller;

    /// <summary>Shown while a run is on: the touch controls and the HUD.</summary>
    public GameObject? runScreen;

    /// <summary>The follow camera, told when the character is moved back to the start.</summary>
    public GameObject? followCamera;

    /// <summary>The parent of every coin on the track.</summary>
    public GameObject? coins;

    /// <summary>The streamed world, laid anew from the start for every run after the first.</summary>
    public SectorShuffler.SectorShuffler? world;

    public Vector3 startPosition;
    public float finishZ = float.PositiveInfinity;

    private RunSession? session;

    /// <summary>The start line and the finish are places in the world: they move with it.</summary>
    public void OnWorldShifted(Vector3 offset)
    {
        startPosition += offset;
        finishZ += offset.Z;
    }

    /// <summary>The runs begun on this copy of the track.</summary>
    public int RunCount { get; private set; }

    protected override void Update()
    {
        if (controller is not { IsRunning: true })
        {
            return;
        }
        if (RunCount == 0)
        {
            // The run was started for this track's player; its session is the current one.
            RunCount = 1;
            session = ServiceContainer.Shared.runSessionManager?.CurrentSession;
            runScreen?.SetActive(true);
        }
        if (Host.Input.GetKeyDown(Key.R) && controller.IsDead)
        {
            controller.Revive();
        }
        if (controller.Transform.Position.Z >= finishZ)
        {
            _ = session?.EndAsync(uploadScores: false);
            Vector3 jump = startPosition - controller.Transform.Position;
            controller.Transform.Position = startPosition;
            followCamera?.GetComponent<VirtualCameraBase>()?.OnTargetObjectWarped(controller.Transform, jump);
            if (controller.rigidbody is { } body)
            {
                body.Velocity = Vector3.Zero;
            }
            PutCoinsBack();
            LayWorldAnew();
            StartSession();
        }
    }

    private void StartSession()
    {
        RunCount++;
        session = ServiceContainer.Shared.runSessionManager?.InitializeNewSession(controller!.GameObject);
        session?.Begin();
    }

    // The chain is emptied, so its next step places the start sector again under the character.
    private void LayWorldAnew()
    {
        if (world is null)
        {
            return;
        }
        foreach (Sector sector in world.sectors)
        {
            if (!sector.IsDestroyed)
            {
                Host.Pool.DespawnOrDestroy(sector.GameObject);
            }
        }
        world.sectors.Clear();
    }

    private void PutCoinsBack()
    {
        if (coins is null)
        {
            return;
        }
        Transform parent = coins.Transform;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            parent.GetChild(i).GameObject.SetActive(true);
        }
    }
}
