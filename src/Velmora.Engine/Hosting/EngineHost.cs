using System.Buffers;
using Velmora.Engine.Audio;
using Velmora.Engine.Cameras;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Engine.Timing;
using Velmora.Engine.UI;

namespace Velmora.Engine.Hosting;

/// <summary>
/// Everything one running engine owns: clock, time, loop, delayed calls, scenes, pool, random source, input,
/// UI messages, application state and the rendering data. Hosts are independent, so tests can run several
/// side by side; the one the calling code runs under is <see cref="Current"/>.
/// </summary>
public sealed class EngineHost : IDisposable
{
    private static readonly AsyncLocal<EngineHost?> current = new();
    private readonly IClock clock;
    private double lastClockTime;
    private long creationCounter;
    private VoiceLimiter audio;

    public EngineHost(EngineHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        ReactiveDefaults.Install();
        clock = options.Clock;
        lastClockTime = clock.Now;
        Logger = new Logger();
        foreach (ILogSink sink in options.LogSinks)
        {
            Logger.AddSink(sink);
        }
        Time = new Time();
        Random = new GameRandom(options.Seed);
        Input = new InputState();
        InputSource = options.InputSource;
        Application = new Application(Logger, options.UrlLauncher, options.NetworkProbe, options.PersistentDataPath);
        MainContext = new MainThreadContext(Logger, Environment.CurrentManagedThreadId);
        Scheduler = new Scheduler(Time, Logger);
        Lifecycle = new Lifecycle(this, Logger);
        Scenes = new SceneManager(this, Logger);
        Pool = new ObjectPool(this, Logger);
        Content = new ContentSystem(this, Logger);
        Jobs = new JobSystem(Time, MainContext, options.InlineJobs);
        UIEvents = new UIGameEventBus(Logger);
        UI = new UISystem(this);
        Rendering = new RenderWorld();
        Cameras = new VirtualCameraRegistry();
        Physics = new PhysicsWorld(Logger);
        Origin = new WorldOrigin(this);
        FrameProvider = new LoopFrameProvider(Logger);
        FixedFrameProvider = new LoopFrameProvider(Logger);
        ScaledTimeProvider = new LoopTimeProvider(Time, TimeKind.Scaled, Logger);
        RealTimeProvider = new LoopTimeProvider(Time, TimeKind.Real, Logger);
        Loop = new GameLoop(this);
        audio = new VoiceLimiter(new SilentAudioBackend(Time, options.RecordAudio), Logger);
        current.Value = this;
    }

    /// <summary>The host of the calling code: set by the constructor and around every frame.</summary>
    public static EngineHost? Current => current.Value;

    public Logger Logger { get; }

    public Time Time { get; }

    public GameLoop Loop { get; }

    public Scheduler Scheduler { get; }

    public SceneManager Scenes { get; }

    public ObjectPool Pool { get; }

    /// <summary>Content by address: catalogues, bundles, assets, scenes and templates.</summary>
    public ContentSystem Content { get; }

    /// <summary>Worker jobs, whose results the loop takes once per frame.</summary>
    public JobSystem Jobs { get; }

    public GameRandom Random { get; }

    public InputState Input { get; }

    public IInputSource InputSource { get; }

    public UIGameEventBus UIEvents { get; }

    /// <summary>Screen-space widgets: canvases, pointer input, popups and the UI draw list.</summary>
    public UISystem UI { get; }

    public Application Application { get; }

    public RenderWorld Rendering { get; }

    /// <summary>The enabled virtual cameras and the camera activation and cut events.</summary>
    public VirtualCameraRegistry Cameras { get; }

    /// <summary>Bodies, colliders, layer collisions and ray casts; stepped once every fixed step.</summary>
    public PhysicsWorld Physics { get; }

    /// <summary>Moves the world back towards its origin when the game's focus has gone far from it.</summary>
    public WorldOrigin Origin { get; }

    public MainThreadContext MainContext { get; }

    /// <summary>
    /// Where audio sources play: the backend behind a limit of <see cref="VoiceLimiter.MaxVoices"/> voices at once;
    /// silent until a host with a device calls <see cref="UseAudio"/>.
    /// </summary>
    public IAudioBackend Audio => audio;

    /// <summary>The backend that makes the sound, behind the voice limit.</summary>
    public IAudioBackend AudioBackend => audio.Backend;

    /// <summary>The named ambience events that ambience managers play.</summary>
    public AmbienceEvents Ambience { get; } = new();

    /// <summary>R3 frame provider ticked once a frame.</summary>
    public LoopFrameProvider FrameProvider { get; }

    /// <summary>R3 frame provider ticked once every fixed step.</summary>
    public LoopFrameProvider FixedFrameProvider { get; }

    public LoopTimeProvider ScaledTimeProvider { get; }

    public LoopTimeProvider RealTimeProvider { get; }

    internal Lifecycle Lifecycle { get; }

    /// <summary>The copies scene-event invokes walk: a pool of the host's own, so hosts stepped side by side never share one.</summary>
    internal ArrayPool<SceneEventListener> SceneEventCopies { get; } = ArrayPool<SceneEventListener>.Create();

    /// <summary>The calendar time now (UTC), from the host's clock: for time stamps the player sees, never for timing.</summary>
    public DateTimeOffset UtcNow => clock.Origin.AddSeconds(clock.Now);

    /// <summary>Runs one frame over the real time that passed on the clock since the last one.</summary>
    public void RunFrame()
    {
        double now = clock.Now;
        double delta = Math.Max(0, now - lastClockTime);
        lastClockTime = now;
        Tick(delta);
    }

    /// <summary>
    /// Replaces the audio backend, disposing the previous one; call it at start-up, before anything plays, since
    /// voices of the old backend are not carried over. The host disposes the backend with itself.
    /// </summary>
    public void UseAudio(IAudioBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        if (ReferenceEquals(backend, audio.Backend))
        {
            return;
        }
        audio.Dispose();
        audio = new VoiceLimiter(backend, Logger);
    }

    /// <summary>Makes this host the current one on the calling thread, as a frame does.</summary>
    public void MakeCurrent()
    {
        current.Value = this;
        MainContext.MainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Builds a template's tree inactive, then activates it unless asked not to. A builder that throws leaves
    /// nothing behind and surfaces as a <see cref="TemplateBuildException"/> naming the template.
    /// </summary>
    public GameObject Instantiate(Template template, Transform? parent = null, bool active = true)
    {
        ArgumentNullException.ThrowIfNull(template);
        parent?.GameObject.ThrowIfDestroyed();
        var root = new GameObject(template.Name, this);
        root.SetActive(false);
        if (parent is not null)
        {
            root.Transform.SetParent(parent, worldPositionStays: false);
        }
        try
        {
            template.Build(root);
        }
        catch (Exception e)
        {
            Lifecycle.DestroyNow(root);
            var failure = new TemplateBuildException(template.Name, e);
            Logger.Error(failure.Message);
            throw failure;
        }
        if (active)
        {
            root.SetActive(true);
        }
        return root;
    }

    /// <summary>The first active object with the tag, in scene order, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        foreach (Scene scene in Scenes.LoadedScenes.Append(Scenes.KeepScene))
        {
            foreach (GameObject root in scene.RootObjects)
            {
                if (FindWithTag(root, tag) is { } found)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// The first component of type <typeparamref name="T"/> in creation order over the loaded scenes and the kept
    /// objects, on objects active in the hierarchy unless <paramref name="includeInactive"/>; null when none.
    /// </summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        Component? first = null;
        foreach (Scene scene in Scenes.LoadedScenes.Append(Scenes.KeepScene))
        {
            foreach (GameObject root in scene.RootObjects)
            {
                FindFirstOfType<T>(root, includeInactive, ref first);
            }
        }
        return first as T;
    }

    public void Dispose()
    {
        Application.NotifyQuitting();
        Content.Dispose();
        Audio.Dispose();
        Physics.Dispose();
        if (ReferenceEquals(current.Value, this))
        {
            current.Value = null;
        }
    }

    internal long NextCreationIndex() => ++creationCounter;

    internal void NotifyDestroyed(GameObject gameObject) => Pool.NotifyDestroyed(gameObject);

    private void Tick(double delta)
    {
        EngineHost? previousHost = current.Value;
        SynchronizationContext? previousContext = SynchronizationContext.Current;
        current.Value = this;
        // Whichever thread runs the loop is the main thread (async tests may resume on another one).
        MainContext.MainThreadId = Environment.CurrentManagedThreadId;
        SynchronizationContext.SetSynchronizationContext(MainContext);
        try
        {
            Loop.Tick(delta);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
            current.Value = previousHost;
        }
    }

    private static void FindFirstOfType<T>(GameObject gameObject, bool includeInactive, ref Component? first) where T : class
    {
        if (gameObject.IsDestroyed || (!includeInactive && !gameObject.ActiveInHierarchy))
        {
            return;
        }
        foreach (Component component in gameObject.Components)
        {
            if (component is T && !component.IsDestroyed && (first is null || component.CreationIndex < first.CreationIndex))
            {
                first = component;
            }
        }
        foreach (Transform child in gameObject.Transform.Children)
        {
            FindFirstOfType<T>(child.GameObject, includeInactive, ref first);
        }
    }

    private static GameObject? FindWithTag(GameObject gameObject, string tag)
    {
        if (!gameObject.ActiveInHierarchy)
        {
            return null;
        }
        if (gameObject.CompareTag(tag))
        {
            return gameObject;
        }
        foreach (Transform child in gameObject.Transform.Children)
        {
            if (FindWithTag(child.GameObject, tag) is { } found)
            {
                return found;
            }
        }
        return null;
    }
}
