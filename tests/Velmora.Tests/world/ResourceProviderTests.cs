/*
 * Checks how the catalog resource provider shares loads of one address and counts references to
 * the asset. Requests go through the host's main thread to scripted content, which leaves them
 * open until the test finishes them. The theory plays short scripts of loads, finishes and
 * unloads, then compares the number of content loads, releases and references left. The other
 * tests cover the log lines, a failed shared load and unloads of unknown or null assets.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.ResourceProvider;

namespace Velmora.Tests.World;

public sealed class ResourceProviderTests : IDisposable
{
    private const string Address = "Sectors/Forest";

    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly ScriptedContent content = new();
    private readonly CatalogResourceProvider provider;
    private readonly object asset = new();
    /// <summary>
    /// Holds the tasks of scripted loads, so the theory can check that requests which shared a load
    /// all got the same asset.
    /// </summary>
    private readonly List<Task<object?>> requests = [];
    /// <summary>
    /// How many entries of content.AssetLoads have been completed; F starts after them, so no
    /// handle is finished twice.
    /// </summary>
    private int finished;

    public ResourceProviderTests()
    {
        provider = new CatalogResourceProvider(content);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Steps: L loads, I loads counting a reference even when already loaded, F lets every content load in flight
    /// finish, U unloads the asset once.
    /// </summary>
    [Theory]
    [InlineData("L F L F U", 1, 1, 0)]
    [InlineData("I F I F U", 1, 0, 1)]
    [InlineData("I F I F U U", 1, 1, 0)]
    [InlineData("L F U L F", 2, 1, 1)]
    [InlineData("L L F", 1, 0, 1)]
    [InlineData("L I F", 1, 0, 2)]
    [InlineData("L I F U U", 1, 1, 0)]
    [InlineData("L I I F U", 1, 0, 2)]
    public async Task References_count_each_first_load_and_each_counted_repeat_and_the_last_unload_releases(string steps, int contentLoads, int releases, int references)
    {
        foreach (string step in steps.Split(' '))
        {
            Run(step);
        }

        Assert.Equal(contentLoads, content.AssetLoads.Count);
        Assert.Equal(releases, content.Released.Count);
        Assert.Equal(references, provider.ReferenceCount(Address));
        foreach (Task<object?> request in requests)
        {
            Assert.True(request.IsCompletedSuccessfully);
            Assert.Same(asset, await request);
        }
    }

    [Fact]
    public void A_repeated_load_is_answered_from_the_loaded_asset_with_a_log_line_and_no_content_request()
    {
        Run("L");
        Run("F");
        // Calls Load directly to get at the task, which must already be complete with no frame
        // stepped.
        Task<object?> again = Load(increase: false);

        Assert.True(again.IsCompletedSuccessfully);
        Assert.Single(content.AssetLoads);
        Assert.Contains("CatalogResourceProvider.LoadAssetAsync Asset already loaded: " + Address, host.Logs.Messages(LogLevel.Information));
        Assert.Contains(host.Logs.Messages(LogLevel.Information), line => line.StartsWith("CatalogResourceProvider.LoadAssetAsync loaded asset ", StringComparison.Ordinal) && line.EndsWith('s'));
    }

    [Fact]
    public void A_failed_load_fails_every_request_that_shared_it_and_stores_nothing()
    {
        Task<object?> first = Load(increase: false);
        Task<object?> second = Load(increase: true);
        // Finishing with null makes the scripted handle fail. Both requests wait on this one
        // content load, so both tasks must fault.
        content.AssetLoads[0].Finish(null);
        host.Step(3);

        Assert.True(first.IsFaulted);
        Assert.True(second.IsFaulted);
        Assert.Contains(Address, first.Exception!.InnerException!.Message, StringComparison.Ordinal);
        Assert.Equal(0, provider.ReferenceCount(Address));

        // A second content load shows that the failure was not kept as the answer for this
        // address.
        Run("L");
        Assert.Equal(2, content.AssetLoads.Count);
    }

    [Fact]
    public void Unloading_what_the_provider_never_loaded_only_logs()
    {
        Run("L");
        Run("F");

        provider.UnloadAsset(new object());
        provider.UnloadAsset<object>(null);

        // The messages come in call order, the unknown object first and then the null, and neither
        // call touches the loaded asset's reference or releases anything.
        Assert.Equal(
            ["Resource not found! Probably not loaded with this data provider", "Cannot unload asset: resource handler is null"],
            host.Logs.Messages(LogLevel.Error));
        Assert.Equal(1, provider.ReferenceCount(Address));
        Assert.Empty(content.Released);
    }

    private void Run(string step)
    {
        switch (step)
        {
            case "L":
                requests.Add(Load(increase: false));
                break;
            case "I":
                requests.Add(Load(increase: true));
                break;
            case "F":
                foreach ((string _, Action<object?> finish) in content.AssetLoads.Skip(finished))
                {
                    finish(asset);
                }
                finished = content.AssetLoads.Count;
                // Gives the work waiting on the finished handles a few frames to run before the
                // next step acts on its outcome.
                host.Step(3);
                break;
            case "U":
                provider.UnloadAsset(asset);
                break;
        }
    }

    private Task<object?> Load(bool increase) => MainThread.Call(host, () => provider.LoadAssetAsync<object>(Address, increase));
}
