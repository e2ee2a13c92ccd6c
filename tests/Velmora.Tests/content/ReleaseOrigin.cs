namespace Velmora.Tests.Content;

/// <summary>
/// A release served from its folder or from loopback, and the data folder that successive launches of the
/// game share.
/// </summary>
internal sealed class ReleaseOrigin : IAsyncDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "velmora-data-" + Guid.NewGuid().ToString("N"));

    public GameRelease Release { get; } = GameRelease.Build();

    /// <summary>The loopback server, once an HTTP origin has been asked for.</summary>
    public GameOrigin? Server { get; private set; }

    public string DataFolder => dataFolder;

    public string Origin(OriginKind kind)
    {
        if (kind == OriginKind.File)
        {
            return Release.FileOrigin;
        }
        Server ??= new GameOrigin(Release.Root);
        return Server.Origin;
    }

    public PackageRig Launch(OriginKind kind) => PackageRig.Launch(dataFolder, Origin(kind));

    /// <summary>Takes the origin away: the server stops, or the release folder goes.</summary>
    public async Task StopAsync(OriginKind kind)
    {
        if (kind == OriginKind.Http)
        {
            await Server!.DisposeAsync();
            Server = null;
        }
        else
        {
            Directory.Delete(Release.Folder, recursive: true);
        }
    }

    /// <summary>A launch that installs the release as it is now.</summary>
    public async Task InstallAsync(OriginKind kind)
    {
        using PackageRig rig = Launch(kind);
        await rig.CheckAsync();
        await await rig.Finish(rig.Package.UpdateAsync);
    }

    public async ValueTask DisposeAsync()
    {
        if (Server is not null)
        {
            await Server.DisposeAsync();
        }
        Release.Dispose();
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }
}
