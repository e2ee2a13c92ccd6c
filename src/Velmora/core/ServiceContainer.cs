using Velmora.Audio;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.RageLevels;
using Velmora.ResourceProvider;
using Velmora.SceneLoader;
using Velmora.Services.Ads;
using Velmora.Services.RemoteData;
using Velmora.Services.Analytics;
using Velmora.StorageProvider;
using Velmora.UI.Transitions;
using Velmora.Utils;

namespace Velmora.Services;

/// <summary>
/// Builds every application-wide service once, in a fixed order, and keeps them for the life of the process.
/// Scene components reach them through <see cref="Shared"/>; those that may start earlier wait on
/// "ServiceContainer" through <see cref="DependencyTasks"/>.
/// </summary>
public sealed class ServiceContainer
{
    public const string DependencyTaskName = "ServiceContainer";
    public const string PreferencesStoreName = "MainUserPreferencesFile";
    public const string MainSchedulerName = "MainScheduler";

    public RunSessionManager? runSessionManager;
    public GameplayAmbienceEventsSetter? gameplayAmbienceEventsSetter;
    public ILeaderboardHandler? leaderboardHandler;
    public IPopupService? popupService;
    public AdsPlayer? adsPlayer;
    public ISceneShuffler? sceneShuffler;
    public ITransition? smoothTransition;
    public ITransition? clipTransition;
    public ITransition? slowClipTransition;
    public UserPreferences? userPreferences;
    public IResourceProvider? resourceProvider;
    public ISceneLoader? sceneLoader;
    public CanvasBuilder? canvasBuilder;
    public IEventSystem? events;
    public IAudioManager? audioManager;
    public PlayerVelocityComputer? playerVelocityComputer;
    public RemoteDataPackagesManager? remoteDataHandler;
    public MainContentUpdater? mainContentUpdater;
    public IAnalytics? analytics;
    public GameplayEventsAnalyticsListener? analyticsFeed;
    public DeviceUserPropertiesSetter? userPropertySetter;
    public SettingsApplier? settingsApplier;
    public Template? temporaryCoinTemplate;
    public DeploymentSettings? deploymentSettings;

    /// <summary>The addressable content the resource provider and scene loader read; one given before the set-up is kept.</summary>
    public IAddressableContent? content;

    /// <summary>Puts the theme the player chose on the audio manager, at start and whenever the choice changes.</summary>
    public SoundsThemeSwitch? soundsThemeSwitch;

    /// <summary>The analytics back end; one given before the set-up (tests script its dependency check) is kept.</summary>
    internal AnalyticsSdk? analyticsSdk;

    /// <summary>The ads back end; one given before the set-up (tests shorten its cool-down) is kept.</summary>
    internal AdsSdk? adsSdk;

    /// <summary>The game-services back end; one given before the set-up is kept.</summary>
    internal IGameServices? gameServices;

    private bool isInitialized;
    private Task? setup;

    public static ServiceContainer Shared { get; private set; } = new();

    public bool IsInitialized => isInitialized;

    /// <summary>
    /// Creates the services with this deployment's settings (appsettings.json, VELMORA_ variables, command line),
    /// or with the settings given before the set-up, as tests give them.
    /// </summary>
    public Task Setup(ServiceContainerDependencies dependencies) =>
        Setup(dependencies, deploymentSettings ?? DeploymentSettings.Load(Environment.GetCommandLineArgs().Skip(1)));

    /// <summary>
    /// Creates the services; a second call while the first is still running shares it, so no service is ever
    /// made twice. If the analytics set-up fails, the task fails and the container stays uninitialised.
    /// </summary>
    public Task Setup(ServiceContainerDependencies dependencies, DeploymentSettings settings)
    {
        ArgumentNullException.ThrowIfNull(dependencies);
        ArgumentNullException.ThrowIfNull(settings);
        if (isInitialized)
        {
            return Task.CompletedTask;
        }
        return setup ??= SetupAsync(dependencies, settings);
    }

    /// <summary>Replaces the shared container with a fresh one, for tests of the process-wide state.</summary>
    internal static void ResetShared() => Shared = new ServiceContainer();

    private async Task SetupAsync(ServiceContainerDependencies dependencies, DeploymentSettings settings)
    {
        EngineHost host = EngineHost.Current ?? throw new InvalidOperationException("The services need a running engine host.");
        deploymentSettings = settings;
        RemoteConfigService.Shared.Configure(settings.RemoteConfigSource);
        events = new DefaultEventSystem();
        temporaryCoinTemplate = dependencies.temporaryCoinTemplate;
        MainThreadDispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        MainThreadDispatcher.Main = MainThreadDispatcher.Create(MainSchedulerName, true);
        smoothTransition = dependencies.smoothTransition;
        clipTransition = dependencies.clipTransition;
        slowClipTransition = dependencies.slowClipTransition;
        GameContent.RegisterTypes(host.Content.Types);
        content ??= new EngineContent(host);
        resourceProvider = new CatalogResourceProvider(content);
        sceneLoader = new CatalogSceneLoader(content);
        userPreferences = new UserPreferences(OpenPreferencesStore(host.Application.PersistentDataPath, settings.PreferencesPassword));
        analyticsSdk ??= new AnalyticsSdk(host.Application.PersistentDataPath, host.Time);
        analytics = new Analytics.Analytics([new SdkAnalytics(analyticsSdk)]);
        adsSdk ??= new AdsSdk(host);
        adsPlayer = new AdsPlayer(analytics, adsSdk, settings.AdsGameId);
        // A popup service given before the set-up (tests script one) is kept.
        popupService ??= new PopupService(host.UI.Popups);
        gameServices ??= LocalDistanceBoard(host);
        leaderboardHandler = new LeaderboardHandler(gameServices);
        runSessionManager = new RunSessionManager(leaderboardHandler, popupService, events);
        gameplayAmbienceEventsSetter = new GameplayAmbienceEventsSetter(runSessionManager, host.Ambience);
        // A shuffler given before the set-up is kept.
        sceneShuffler ??= new SceneShuffler(runSessionManager, sceneLoader);
        canvasBuilder = new CanvasBuilder();
        audioManager = new DefaultAudioManager { Theme = dependencies.soundsTheme };
        soundsThemeSwitch = new SoundsThemeSwitch(userPreferences, audioManager, dependencies.soundsTheme, dependencies.softSoundsTheme);
        playerVelocityComputer = new PlayerVelocityComputer(runSessionManager);
        remoteDataHandler = new RemoteDataPackagesManager(host);
        mainContentUpdater = new MainContentUpdater(remoteDataHandler, CreateMainPackage(host, settings));
        await analytics.InitializeAsync();
        analyticsFeed = new GameplayEventsAnalyticsListener(runSessionManager, analytics, events);
        analyticsFeed.Enable();
        userPropertySetter = new DeviceUserPropertiesSetter(analytics, DeviceInfo.Of(host.Application));
        settingsApplier = new SettingsApplier(userPreferences, host.Application);
        isInitialized = true;
        DependencyTasks.Resolve(DependencyTaskName);
    }

    /// <summary>The game's package over the origin of the settings; a folder origin is taken from the executable's folder.</summary>
    private static MainDataPackage CreateMainPackage(EngineHost host, DeploymentSettings settings)
    {
        string origin = ContentAddress.ResolveOrigin(settings.ContentOrigin, AppContext.BaseDirectory);
        host.Application.NetworkOrigin = origin;
        try
        {
            return new MainDataPackage(host, origin, settings.ContentBucket);
        }
        catch (ArgumentException e)
        {
            throw new StartupException($"The setting Content:Bucket is not usable: {e.Message}", e);
        }
    }

    private static LocalGameServices LocalDistanceBoard(EngineHost host)
    {
        var local = new LocalGameServices(host);
        local.Describe(LeaderboardHandler.DistanceLeaderboard, new LeaderboardLook("Distance", " m"));
        return local;
    }

    private static EncryptedStorageProvider OpenPreferencesStore(string folder, string password)
    {
        if (password.Length == 0)
        {
            throw new StartupException("The setting Preferences:Password is empty; the preferences store cannot be encrypted without it.");
        }
        try
        {
            return new EncryptedStorageProvider(PreferencesStoreName, folder, password);
        }
        catch (Exception e)
        {
            // Whatever stops the store from opening (even running out of memory on a huge file) stops the start-up.
            throw new StartupException($"The preferences store {Path.Combine(folder, PreferencesStoreName)} could not be opened: {e.Message}", e);
        }
    }
}
