using Velmora.Engine.Content;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Tests.Content;

public enum OriginKind
{
    File,
    Http,
}

/// <summary>Headless hosts that know the test release's types, and a way to finish content operations frame by frame.</summary>
public static class ContentHosts
{
    public static HeadlessHost Create()
    {
        var host = HeadlessHost.Create();
        TestRelease.Register(host.Engine.Content.Types);
        return host;
    }

    /// <summary>Steps frames (waiting for transfers, never for wall time) until the operation is done.</summary>
    public static async Task<ContentOperation<T>> Finish<T>(this HeadlessHost host, ContentOperation<T> operation)
    {
        await host.StepUntilAsync(() => operation.IsDone);
        return operation;
    }

    /// <summary>The catalogue address of the release over a file origin, or over a loopback server started for it.</summary>
    public static string Serve(TestRelease release, OriginKind kind, out TestOrigin? server)
    {
        server = kind == OriginKind.Http ? new TestOrigin(release.Root) : null;
        return TestRelease.CatalogAddress(server?.Origin ?? release.FileOrigin);
    }

    public static string[] CacheFiles(HeadlessHost host) =>
        Directory.Exists(host.Engine.Content.CacheFolder)
            ? [.. Directory.EnumerateFiles(host.Engine.Content.CacheFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal)!]
            : [];
}
