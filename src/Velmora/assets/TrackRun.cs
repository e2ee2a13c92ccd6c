using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.SectorShuffler;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Runs the test track until the game's own run flow exists: the start message begins a run session and sets the
/// character running, R revives a crashed character, and crossing the finish ends the session and starts the next
/// run from the start line with the coins put back.
/// </summary>
public sealed class TrackRun : Behaviour
{
    public const string StartRun = "StartRun";

    public ThirdPersonCharacterControllerGUI? controller;

    /// <summary>Shown while a run is on: the touch controls and the HUD.</summary>
    public GameObject? runScreen;

    /// <summary>The menu's camera sequence, switched off when the run starts, and the follow camera, switched on.</summary>
    public GameObject? menuCameras;
    public GameObject? followCamera;

    /// <summary>The parent of every coin on the track.</summary>
    public GameObject? coins;

    /// <summary>The streamed world, switched on when the first run begins and laid anew from the start for every next one.</summary>
    public SectorShuffler.SectorShuffler? world;

    public Vector3 startPosition;
    public float finishZ = float.PositiveInfinity;

    private IDisposable? startListener;
    private RunSession? session;

    public int RunCount { get; private set; }

    protected override void OnEnable() => startListener = Host.UIEvents.Subscribe(StartRun, BeginRun);

    protected override void OnDisable() => startListener?.Dispose();

    /// <summary>Starts a run unless one is on.</summary>
    public void BeginRun()
    {
        if (controller is null || controller.IsRunning)
        {
            return;
        }
        runScreen?.SetActive(true);
        if (world is not null)
        {
            world.Enabled = true;
        }
        StartSession();
        followCamera?.SetActive(true);
        controller.IsRunning = true;
        menuCameras?.SetActive(false);
    }

    protected override void Update()
    {
        if (controller is not { IsRunning: true })
        {
            return;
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
