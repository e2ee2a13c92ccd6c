using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Runs the track until the game's own screens exist: a run begins when the menu sends <see cref="StartRun"/>
/// (at once when no menu is showing), a crash ends it and shows the crash message, and any key or click then
/// loads the track again for the next run.
/// </summary>
public sealed class RunDirector : Behaviour
{
    public const string StartRun = "StartRun";

    public ThirdPersonCharacterControllerGUI? player;

    /// <summary>Shown from the crash until the retry.</summary>
    public GameObject? crashMessage;

    private readonly Action begin;
    private readonly Action crashed;
    private IDisposable? startListener;
    private RunSession? session;
    private bool ended;
    private bool retrying;

    public RunDirector()
    {
        begin = Begin;
        crashed = Crashed;
    }

    /// <summary>The run of this track, once begun.</summary>
    public RunSession? Session => session;

    /// <summary>True from the crash on, until the track loads again.</summary>
    public bool IsOver => ended;

    /// <summary>Loads the track again for a new run; once per crash.</summary>
    public void Retry()
    {
        if (!ended || retrying)
        {
            return;
        }
        retrying = true;
        Host.Scenes.LoadSceneAsync(GameObject.Scene.Name);
    }

    protected override void OnEnable()
    {
        startListener = Host.UIEvents.Subscribe(StartRun, begin);
        player?.onObstacleHit.AddListener(crashed);
    }

    protected override void OnDisable()
    {
        startListener?.Dispose();
        startListener = null;
        player?.onObstacleHit.RemoveListener(crashed);
    }

    protected override void Start()
    {
        crashMessage?.SetActive(false);
        if (Host.FindObjectOfType<ScreenGraph>() is not { CurrentName: not null })
        {
            Begin();
        }
    }

    protected override void Update()
    {
        if (ended && !retrying && (Host.Input.PressedKeys.Count > 0 || Host.Input.GetPointerDown(PointerButton.Left)))
        {
            Retry();
        }
    }

    private void Begin()
    {
        if (session is not null || player is null || ServiceContainer.Shared.runSessionManager is not { } sessions)
        {
            return;
        }
        session = sessions.InitializeNewSession(player.GameObject);
        session.Begin();
        player.IsRunning = true;
    }

    private void Crashed()
    {
        if (ended)
        {
            return;
        }
        ended = true;
        crashMessage?.SetActive(true);
        _ = session?.EndAsync(false);
    }
}
