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
        GameContent.RegisterTypes(Host.Engine.Content.Types);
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

    /// <summary>Starts work as the game's screens do, on the main thread, so that it keeps frame order.</summary>
    public Task Start(Func<Task> work) => MainThread.Call(Host, work);

    /// <summary>Starts the work and steps frames until it has ended; its failure is left for the caller to look at.</summary>
    public async Task<Task> Finish(Func<Task> work)
    {
        Task task = Start(work);
        await Host.StepUntilAsync(() => task.IsCompleted);
        return task;
    }

    public async Task CheckAsync() => await await Finish(Manager.CheckUpdates);

    public string[] CacheFiles() =>
        Directory.Exists(CacheFolder) ? [.. Directory.EnumerateFiles(CacheFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!] : [];

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
