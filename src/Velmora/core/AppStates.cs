using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Reports the application's pause (minimised), focus and quit, each as a log line, a local notification three
/// seconds later and a notification to listeners; registers the game for sound and alert notifications. One
/// instance lives per process; later copies destroy themselves.
/// </summary>
public sealed class AppStates : Behaviour
{
    public const float NotificationDelay = 3f;
    public const string NotificationSound = "default.mp3";
    public const string AndroidTitle = "App state change";

    public readonly Subject<bool> onPause = new();
    public readonly Subject<bool> onFocus = new();
    public readonly Subject<Unit> onQuit = new();

    /// <summary>The notifications kit; the desktop one when none is set before the object wakes.</summary>
    public INotifications? notifications;

    private bool isCopy;

    public static AppStates? Shared { get; private set; }

    internal static void ResetShared() => Shared = null;

    protected override void Awake()
    {
        if (Shared is { IsDestroyed: false } && !ReferenceEquals(Shared, this))
        {
            isCopy = true;
            GameObject.Destroy(GameObject);
            return;
        }
        Log.Info("AppStates awake");
        Shared = this;
        notifications ??= new DesktopNotifications(Host, new DesktopNotificationPresenter());
    }

    protected override void OnEnable()
    {
        if (isCopy || notifications is null)
        {
            return;
        }
        // Before the kit registers: the quit report schedules a notification, which the kit can only show at quit
        // if it hears of the quit after this component.
        Host.Application.PauseChanged += OnApplicationPause;
        Host.Application.FocusChanged += OnApplicationFocus;
        Host.Application.Quitting += OnApplicationQuit;
        notifications.Register(NotificationTypes.Sound | NotificationTypes.Alert);
        notifications.OnLaunchedWithLocalNotification += OnLaunchedWithLocal;
        notifications.OnLaunchedWithRemoteNotification += OnLaunchedWithRemote;
        notifications.OnReceivedLocalNotification += OnReceivedLocal;
        notifications.OnReceivedRemoteNotification += OnReceivedRemote;
    }

    protected override void OnDisable()
    {
        if (isCopy || notifications is null)
        {
            return;
        }
        notifications.OnLaunchedWithLocalNotification -= OnLaunchedWithLocal;
        notifications.OnLaunchedWithRemoteNotification -= OnLaunchedWithRemote;
        notifications.OnReceivedLocalNotification -= OnReceivedLocal;
        notifications.OnReceivedRemoteNotification -= OnReceivedRemote;
        Host.Application.PauseChanged -= OnApplicationPause;
        Host.Application.FocusChanged -= OnApplicationFocus;
        Host.Application.Quitting -= OnApplicationQuit;
    }

    private void OnApplicationPause(bool paused)
    {
        Report("AppState.OnPause: " + paused);
        onPause.OnNext(paused);
    }

    private void OnApplicationFocus(bool focused)
    {
        Report("AppState.OnFocus: " + focused);
        onFocus.OnNext(focused);
    }

    private void OnApplicationQuit()
    {
        Report("AppState.OnQuit");
        onQuit.OnNext(Unit.Default);
    }

    private void Report(string text)
    {
        Log.Info(text);
        notifications?.ScheduleLocalNotification(new LocalNotification(text, Host.Time.RealtimeSinceStartup + NotificationDelay)
        {
            SoundName = NotificationSound,
            Title = Host.Application.PlatformName == "Android" ? AndroidTitle : null,
        });
    }

    private static void OnLaunchedWithLocal(LocalNotification notification) => Log.Info("AppState.DidLaunchWithLocalNotificationEvent: " + notification);

    private static void OnLaunchedWithRemote(string notification) => Log.Info("AppState.DidLaunchWithRemoteNotificationEvent: " + notification);

    private static void OnReceivedLocal(LocalNotification notification) => Log.Info("AppState.DidReceiveLocalNotificationEvent: " + notification);

    private static void OnReceivedRemote(string notification) => Log.Info("AppState.DidReceiveRemoteNotificationEvent: " + notification);
}
