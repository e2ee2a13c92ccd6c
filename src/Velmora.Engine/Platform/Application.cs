using System.Reflection;

namespace Velmora.Engine.Platform;

/// <summary>
/// What the game knows of the application and its host: version, platform, data folder, frame-rate settings,
/// the screen and graphics device, network reachability, URL opening, and the focus, pause and quit notifications
/// the host reports.
/// </summary>
public sealed class Application
{
    /// <summary>Overrides the persistent data folder, for players who keep data elsewhere and for tests.</summary>
    public const string DataDirectoryVariable = "VELMORA_DATA_DIR";

    private static readonly string[] openableSchemes = ["http", "https", "mailto"];
    private readonly Logger logger;
    private readonly IUrlLauncher urlLauncher;
    private readonly INetworkProbe networkProbe;
    private BackgroundLoadingPriority backgroundLoadingPriority = BackgroundLoadingPriority.Normal;

    internal Application(Logger logger, IUrlLauncher urlLauncher, INetworkProbe networkProbe, string? persistentDataPath)
    {
        this.logger = logger;
        this.urlLauncher = urlLauncher;
        this.networkProbe = networkProbe;
        PersistentDataPath = persistentDataPath ?? DefaultDataPath();
        Version = typeof(Application).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "0.0.0";
    }

    public string Version { get; set; }

    /// <summary>"Linux", "Windows" or "MacOS".</summary>
    public string PlatformName { get; set; } = CurrentPlatformName();

    public string PersistentDataPath { get; }

    /// <summary>0 leaves vertical sync off; 1 waits for every refresh. The desktop host applies it.</summary>
    public int VSyncCount { get; set; }

    /// <summary>Frames per second the host aims for; -1 leaves the platform default.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>
    /// The OS scheduling priority of the threads that run background content work; each piece of work keeps the
    /// priority it started with. It decides how much processor time loading takes from the frames, never on which
    /// frame a load completes.
    /// </summary>
    public BackgroundLoadingPriority BackgroundLoadingPriority
    {
        get => backgroundLoadingPriority;
        set
        {
            if (!Enum.IsDefined(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "Not a loading priority.");
            }
            backgroundLoadingPriority = value;
        }
    }

    /// <summary>The graphics device the host draws with, as its driver describes it; set by the host at start-up.</summary>
    public GraphicsDevice GraphicsDevice { get; set; } = GraphicsDevice.Unknown;

    public int ScreenWidth { get; internal set; } = 1280;

    public int ScreenHeight { get; internal set; } = 720;

    /// <summary>The content origin whose reachability <see cref="InternetReachability"/> reports; set by the game from its settings.</summary>
    public string NetworkOrigin { get; set; } = "";

    /// <summary>How the content origin can be reached now: a folder origin counts as a local network.</summary>
    public NetworkReachability InternetReachability => networkProbe.Probe(NetworkOrigin);

    public bool IsFocused { get; private set; } = true;

    public bool IsPaused { get; private set; }

    public bool QuitRequested { get; private set; }

    /// <summary>Why the application cannot go on, once that was reported; the host then stops the game and shows it.</summary>
    public string? FatalError { get; private set; }

    public event Action<bool>? FocusChanged;

    public event Action<bool>? PauseChanged;

    public event Action? Quitting;

    /// <summary>Opens a web or mail link. Other schemes (files, programs) are refused with an error line.</summary>
    public void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || !openableSchemes.Contains(uri.Scheme))
        {
            logger.Error($"Refusing to open '{url}': only http, https and mailto links are opened.");
            return;
        }
        try
        {
            urlLauncher.Launch(uri);
        }
        catch (Exception e)
        {
            logger.Error($"Could not open '{url}': {e.Message}");
        }
    }

    /// <summary>Asks the host to end the application after the current frame.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Reports a fault the application cannot run past, as one sentence for the player (the details belong in the
    /// log). The first report is kept.
    /// </summary>
    public void ReportFatalError(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        FatalError ??= reason;
    }

    public void NotifyFocus(bool focused)
    {
        if (IsFocused == focused)
        {
            return;
        }
        IsFocused = focused;
        FocusChanged?.Invoke(focused);
    }

    public void NotifyPause(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }
        IsPaused = paused;
        PauseChanged?.Invoke(paused);
    }

    public void NotifyQuitting() => Quitting?.Invoke();

    public void SetScreenSize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        ScreenWidth = width;
        ScreenHeight = height;
    }

    /// <summary>$VELMORA_DATA_DIR, else $XDG_DATA_HOME/velmora, else ~/.local/share/velmora.</summary>
    public static string DefaultDataPath()
    {
        string? overridden = Environment.GetEnvironmentVariable(DataDirectoryVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            return Path.GetFullPath(overridden);
        }
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "velmora");
    }

    private static string CurrentPlatformName()
    {
        if (OperatingSystem.IsWindows())
        {
            return "Windows";
        }
        return OperatingSystem.IsMacOS() ? "MacOS" : "Linux";
    }
}
