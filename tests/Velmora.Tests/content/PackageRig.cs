using Velmora.Engine.Hosting;
using Velmora.Services;
using Velmora.Services.RemoteData;
using Velmora.Utils;

namespace Velmora.Tests.Content;

public enum OriginKind
{
    File,
    Http,
}

/// <summary>
/// One launch of the game's content packages: a headless host over a data folder (which later launches share),
/// the main package over a release served from a folder or from loopback, and its manager.
/// </summary>
internal sealed class PackageRig : IDisposable
{
    public const string GameVersion = "1.4.2";

    private PackageRig(string dataFolder, string origin)
    {
        GameState.Reset();
        Host = HeadlessHost.Create(dataPath: dataFolder);
        Host.Engine.Application.Version = GameVersion;
        Host.Engine.Application.NetworkOrigin = origin;
        GameContentTypes.Register(Host.Engine.Content.Types);
        MainThreadDispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        MainThreadDispatcher.Main = MainThreadDispatcher.Create(ServiceContainer.MainSchedulerName, true);
        Manager = new RemoteDataPackagesManager(Host.Engine);
        Package = new MainDataPackage(Host.Engine, origin, GameRelease.Bucket);
        Updater = new MainContentUpdater(Manager, Package);
    }

    public HeadlessHost Host { get; }

    public RemoteDataPackagesManager Manager { get; }

    public MainDataPackage Package { get; }

    public MainContentUpdater Updater { get; }

    public string CacheFolder => Host.Engine.Content.CacheFolder;

    public static PackageRig Launch(string dataFolder, string origin) => new(dataFolder, origin);

    /// <summary>Steps frames until the task has ended; its failure is left for the caller to look at.</summary>
    public async Task<Task> Finish(Task task)
    {
        await Host.StepUntilAsync(() => task.IsCompleted, maxFrames: 50_000);
        return task;
    }

    public async Task CheckAsync()
    {
        Task check = await Finish(Manager.CheckUpdates());
        await check;
    }

    public string[] CacheFiles() =>
        Directory.Exists(CacheFolder) ? [.. Directory.EnumerateFiles(CacheFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
