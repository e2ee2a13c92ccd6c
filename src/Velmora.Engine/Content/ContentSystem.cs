using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Engine.Content;

/// <summary>
/// The addressable-content system of a host. Resource locators (catalogues, each under its own id, and the
/// templates registered in code) say where the content for a key lies; operations load assets and scenes by
/// address, look up locations by key and label, compute download sizes, download bundles into the bounded cache
/// under the data folder, load and update catalogues, and keep a copy of each updated catalogue beside the
/// bundles. Call it on the main thread; every operation completes there, and transfers and parsing run off it.
/// </summary>
public sealed partial class ContentSystem : IDisposable
{
    /// <summary>The id of the locator of templates registered in code.</summary>
    public const string CodeLocatorId = "CodeContent";

    /// <summary>The cache's folder inside the data folder.</summary>
    public const string CacheFolderName = "content";

    public const long DefaultCacheLimitBytes = 512L * 1024 * 1024;

    private const long MaxCatalogBytes = 16L * 1024 * 1024;
    private const long MaxHashBytes = 4096;
    private const long MaxFileInBundleBytes = 64L * 1024 * 1024;

    private readonly EngineHost host;
    private readonly Logger logger;
    private readonly ContentTransport transport = new();
    private readonly ContentCache cache;
    private readonly List<IResourceLocator> locators = [];
    private readonly ResourceLocationMap codeLocator = new(CodeLocatorId);
    private readonly List<BackgroundWork> background = [];
    private readonly LoadingThread?[] loadingThreads = new LoadingThread?[Enum.GetValues<BackgroundLoadingPriority>().Length];
    private LoadingThread? handOff;
    private int backgroundRunning;
    private TaskCompletionSource backgroundSettled = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal ContentSystem(EngineHost host, Logger logger)
    {
        this.host = host;
        this.logger = logger;
        cache = new ContentCache(Path.Combine(host.Application.PersistentDataPath, CacheFolderName));
        try
        {
            cache.RemoveLeftovers();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logger.Warning($"Content: the unfinished downloads in '{cache.Folder}' could not be removed: {e.Message}");
        }
        locators.Add(codeLocator);
    }

    /// <summary>The component and data-asset types data files may name.</summary>
    public ContentTypes Types { get; } = new();

    /// <summary>Where downloaded bundles and catalogue copies are kept.</summary>
    public string CacheFolder => cache.Folder;

    /// <summary>How many bytes the cached bundles may take together.</summary>
    public long CacheLimitBytes { get; set; } = DefaultCacheLimitBytes;

    /// <summary>Seconds of real time a transfer may go without receiving anything before it is given up.</summary>
    public double RequestTimeout { get; set; } = 30;

    public bool IsInitialized { get; private set; }

    public IReadOnlyList<IResourceLocator> ResourceLocators => locators;

    /// <summary>Transfers and parsing under way off the main thread that have not finished yet.</summary>
    internal int BackgroundRunning => Volatile.Read(ref backgroundRunning);

    /// <summary>Completes when a piece of background work has finished.</summary>
    internal Task BackgroundSettled => Volatile.Read(ref backgroundSettled).Task;

    /// <summary>
    /// For hosts on a manual clock: while transfers or parsing run off the main thread, a task that completes when
    /// a piece of that work has finished, so that the host waits instead of stepping frames that would turn the
    /// work's wall time into game time; null when there is nothing to wait for.
    /// </summary>
    public Task? PendingBackgroundWork()
    {
        Task settled = BackgroundSettled;
        return BackgroundRunning > 0 ? settled : null;
    }

    public ContentOperation<IResourceLocator> InitializeAsync() => Run<IResourceLocator>("initialise", _ =>
    {
        IsInitialized = true;
        return Task.FromResult<IResourceLocator>(codeLocator);
    });

    public void AddResourceLocator(IResourceLocator locator)
    {
        ArgumentNullException.ThrowIfNull(locator);
        locators.Add(locator);
    }

    public bool RemoveResourceLocator(IResourceLocator locator) => locators.Remove(locator);

    /// <summary>Gives back what the operation holds. Releasing twice is an error line, nothing more.</summary>
    public bool Release(ContentOperation operation)
    {
        ArgumentNullException.ThrowIfNull(operation);
        return operation.Release();
    }

    public void Dispose()
    {
        foreach (BackgroundWork work in background)
        {
            work.Cancel();
        }
        transport.Dispose();
        foreach (LoadingThread? thread in loadingThreads)
        {
            thread?.Dispose();
        }
        handOff?.Dispose();
    }

    /// <summary>
    /// Takes the outcomes of background work finished since it started in an earlier frame, in the order the work
    /// started, for this frame's drain of main-thread work; gives up transfers that have gone quiet for too long;
    /// then resolves instantiation requests.
    /// </summary>
    internal void Advance()
    {
        if (background.Count > 0)
        {
            double now = host.Time.RealtimeSinceStartup;
            long frame = host.Time.FrameCount;
            int kept = 0;
            for (int i = 0; i < background.Count; i++)
            {
                BackgroundWork work = background[i];
                if (work.IsFinished)
                {
                    if (work.StartedFrame < frame)
                    {
                        host.MainContext.Post(DeliverWork, work);
                        continue;
                    }
                }
                else
                {
                    long bytes = work.Bytes;
                    if (bytes != work.SeenBytes)
                    {
                        work.SeenBytes = bytes;
                        work.LastActivity = now;
                    }
                    else if (!work.TimedOut && now - work.LastActivity > RequestTimeout)
                    {
                        work.TimeOut();
                    }
                }
                background[kept++] = work;
            }
            background.RemoveRange(kept, background.Count - kept);
        }
        AdvanceInstances();
    }

    /// <summary>
    /// Starts an operation. Its body runs on the main thread: at once when called inside a frame, else at the
    /// next drain of main-thread work. A failure completes the operation as failed with one log line.
    /// </summary>
    private ContentOperation<T> Run<T>(string name, Func<ContentOperation<T>, Task<T>> body, bool autoRelease = false)
    {
        var operation = new ContentOperation<T>(name, logger, autoRelease);
        async void Start()
        {
            try
            {
                operation.Succeed(await body(operation));
            }
            catch (Exception e)
            {
                Report(name, e);
                operation.Fail(e);
            }
        }
        if (SynchronizationContext.Current == host.MainContext)
        {
            Start();
        }
        else
        {
            host.MainContext.Post(_ => Start(), null);
        }
        return operation;
    }

    private void Report(string name, Exception e)
    {
        string message = $"Content: {name} failed: {e.Message}";
        if (e is ContentException { IsMissing: true })
        {
            logger.Warning(message);
        }
        else
        {
            logger.Error(message);
        }
    }

    /// <summary>
    /// Runs <paramref name="work"/> off the main thread and resumes the caller on it. The work starts on the shared
    /// pool, and moves onto the loading thread of the application's background-loading priority for its processing.
    /// The priority shares out processor time and nothing else: the outcome is taken at the first frame after the
    /// work finished, never in the frame it started, and in the order the work started; so a host on a manual
    /// clock that waits for background work before each frame sees every result on the same frame however fast
    /// the work ran, at whatever priority.
    /// </summary>
    internal async Task<T> Background<T>(string address, Func<BackgroundWork, Task<T>> work)
    {
        LoadingThread loading = CurrentLoadingThread();
        LoadingThread finishing = handOff ??= new LoadingThread("Content hand-off", BackgroundLoadingPriority.Normal);
        var item = new BackgroundWork(address, host.Time.RealtimeSinceStartup, host.Time.FrameCount, loading);
        background.Add(item);
        Interlocked.Increment(ref backgroundRunning);
        var done = new TaskCompletionSource<T>();
        _ = Task.Run(async () =>
        {
            T result = default!;
            Exception? error = null;
            try
            {
                result = await work(item).ConfigureAwait(false);
            }
            catch (Exception e)
            {
                error = e;
            }
            // A lowered thread would pass its priority on to any thread the pool starts while taking the
            // continuations below, so they are queued from a thread of normal priority.
            await finishing.SwitchTo();
            item.Finish(() =>
            {
                if (error is OperationCanceledException && item.TimedOut)
                {
                    done.SetException(new ContentException($"'{address}' sent nothing for {RequestTimeout} s; it was given up.", error));
                }
                else if (error is not null)
                {
                    done.SetException(error);
                }
                else
                {
                    done.SetResult(result);
                }
            });
            Interlocked.Decrement(ref backgroundRunning);
            Interlocked.Exchange(ref backgroundSettled, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
        });
        return await done.Task;
    }

    /// <summary>
    /// The loading thread of the current priority. It and the hand-off thread start from the main thread, never from
    /// a lowered thread whose priority they would take on (see LoadingThread).
    /// </summary>
    private LoadingThread CurrentLoadingThread()
    {
        BackgroundLoadingPriority priority = host.Application.BackgroundLoadingPriority;
        return loadingThreads[(int)priority] ??= new LoadingThread($"Content loading {priority}", priority);
    }

    private static void DeliverWork(object? work) => ((BackgroundWork)work!).Deliver();

    private IEnumerable<ResourceLocation> LocateAll(object key, Type? type)
    {
        var found = new List<ResourceLocation>();
        foreach (IResourceLocator locator in locators)
        {
            if (locator.Locate(key, type, out IList<ResourceLocation> locations))
            {
                foreach (ResourceLocation location in locations)
                {
                    if (!found.Contains(location))
                    {
                        found.Add(location);
                    }
                }
            }
        }
        return found;
    }

    private ResourceLocation? LocateFirst(object key, Type? type)
    {
        foreach (IResourceLocator locator in locators)
        {
            if (locator.Locate(key, type, out IList<ResourceLocation> locations) && locations.Count > 0)
            {
                return locations[0];
            }
        }
        return null;
    }
}
