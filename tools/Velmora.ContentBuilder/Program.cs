using System.Globalization;
using Velmora;
using Velmora.Engine.Content;
using Velmora.Engine.Hosting;
using Velmora.Services;

// Builds the game's content release from its code-built scenes and templates:
//   Velmora.ContentBuilder --output FOLDER [--bucket ID] [--minimum-version VERSION]
// FOLDER becomes a content origin: the release lands in its client_api/v1/buckets/ID/release_by_badge/production/
// entry_by_path/content/ folder. The bucket defaults to the game's Content:Bucket setting, the minimum version to
// the game's own version.
var options = new Dictionary<string, string>(StringComparer.Ordinal);
for (int i = 0; i + 1 < args.Length; i += 2)
{
    options[args[i]] = args[i + 1];
}
if (args.Length % 2 != 0 || !options.TryGetValue("--output", out string? output) || options.Keys.Any(k => k is not ("--output" or "--bucket" or "--minimum-version")))
{
    Console.Error.WriteLine("usage: Velmora.ContentBuilder --output FOLDER [--bucket ID] [--minimum-version VERSION]");
    return 2;
}
try
{
    string bucket = options.GetValueOrDefault("--bucket") ?? DeploymentSettings.Load([]).ContentBucket;
    using var host = HeadlessHost.Create();
    string minimumVersion = options.GetValueOrDefault("--minimum-version") ?? host.Engine.Application.Version;
    GameContent.RegisterTypes(host.Engine.Content.Types);
    var build = new ContentBuild(host.Engine);
    GameContent.Describe(build, minimumVersion);
    string folder = ContentAddress.ReleaseFolder(Path.GetFullPath(output), bucket, GameContent.Channel);
    ContentCatalogData catalog = build.Write(folder, GameContent.CatalogFileName);
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Velmora content: {catalog.Entries.Count} assets in {catalog.Bundles.Count} bundles ({catalog.Bundles.Sum(b => b.Size)} bytes) -> {folder}"));
    return 0;
}
catch (Exception e) when (e is ContentDataException or ArgumentException or IOException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"Velmora content build failed: {e.Message}");
    return 1;
}
