/*
 * Follows who holds a loaded template when an ObstacleGenerator is enabled and disabled. The
 * generator may release only the loads it made: assets loaded before it, and instances made from
 * an asset it loaded, keep their own hold. Both tests set the generator up on an inactive object,
 * switch it on from within a frame, step until loading is done, then switch it off and ask the
 * content system what is still loaded.
 */
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;

namespace Velmora.Tests.Generation;

public class ObstacleGeneratorTests
{
    /// <summary>
    /// Builds nothing, since only the loading is looked at; one template can therefore serve two
    /// addresses.
    /// </summary>
    private static readonly Template Crate = new("Crate", _ => { });

    /// <summary>
    /// The first case has nothing to load and must still finish. In the second the log is new and
    /// the crate already loaded, so disabling must unload the log and keep the crate.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new string[0])]
    [InlineData(new[] { "obstacles/log", "obstacles/crate" }, new[] { "obstacles/crate" })]
    public async Task Enabling_loads_the_templates_not_yet_loaded_and_disabling_gives_back_only_those(string[] addresses, string[] loadedBefore)
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);
        content.Register("obstacles/log", Crate);
        foreach (string address in loadedBefore)
        {
            ContentOperation<Template> loading = content.LoadAssetAsync<Template>(address);
            host.Step(2);
            await loading;
        }
        var holder = new GameObject("Generator", host.Engine);
        // The addresses have to be in the list before the generator is enabled, as enabling starts
        // the loading.
        holder.SetActive(false);
        ObstacleGenerator generator = holder.AddComponent<ObstacleGenerator>();
        generator.ObstacleTemplateAddresses.AddRange(addresses);

        // Enabled in a frame, as the scene enables it, so its loading resumes on the main thread.
        host.Scheduler.AfterFrames(0, () => holder.SetActive(true));
        // The frames allowed grow with the list: two for no addresses, four for two.
        host.Step(addresses.Length + 2);

        Assert.False(generator.obstacleAssetsAreLoading);
        Assert.Same(generator, ObstacleGenerator.CurrentInstance);
        Assert.All(addresses, address => Assert.True(content.IsLoaded<Template>(address)));
        Assert.Equal(loadedBefore.Select(a => "Asset is loaded: " + a), host.Logs.Entries.Select(e => e.Message).Where(m => m.StartsWith("Asset is loaded: ", StringComparison.Ordinal)));
        Assert.Single(host.Logs.Entries, e => e.Message.StartsWith("Obstacles loaded in ", StringComparison.Ordinal) && e.Message.EndsWith('s'));

        holder.SetActive(false);

        Assert.All(addresses, address => Assert.Equal(loadedBefore.Contains(address), content.IsLoaded<Template>(address)));
    }

    [Fact]
    public async Task Disabling_gives_back_the_generators_own_loads_and_leaves_the_instances_theirs()
    {
        using var host = HeadlessHost.Create();
        ContentSystem content = host.Engine.Content;
        content.Register("obstacles/crate", Crate);
        var holder = new GameObject("Generator", host.Engine);
        holder.SetActive(false);
        holder.AddComponent<ObstacleGenerator>().ObstacleTemplateAddresses.Add("obstacles/crate");
        host.Scheduler.AfterFrames(0, () => holder.SetActive(true));
        host.Step(3);
        Task<GameObject?> instantiating = content.InstantiateAsync("obstacles/crate");
        host.Step(2);
        GameObject crate = (await instantiating)!;

        // The generator lets go first, while the instance still holds the asset. Releasing the
        // instance must then still succeed, and only after that may the template be unloaded.
        holder.SetActive(false);
        Assert.True(content.Release(crate));
        host.Step();

        Assert.False(content.IsLoaded<Template>("obstacles/crate"));
        Assert.DoesNotContain(host.Logs.Entries, e => e.Level == LogLevel.Error);
    }
}
