/*
 * Checks the two scene loaders, one on addressable content and one on the engine's own scenes,
 * through the operation both return. Scripted content lets a test stop between the end of a load
 * and the end of its activation, while the engine loader is driven by stepping a headless host.
 * The tests watch a completion from three sides that have to agree: the Completed event, an await
 * and the operation's own properties. One theory runs the same load and unload against both
 * loaders.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.SceneLoader;
using Velmora.SceneLoader.Default;
using Velmora.Services.RemoteData;
using Velmora.Tests.Content;

namespace Velmora.Tests.World;

public sealed class SceneLoaderTests
{
    [Fact]
    public void A_load_by_address_completes_after_the_activation_and_its_awaiter_waits_for_that()
    {
        var content = new ScriptedContent();
        IAsyncOperation operation = new CatalogSceneLoader(content).LoadSceneAsync("MainScene", LoadSceneMode.Additive, true, 100);
        var raised = new List<object?>();
        operation.Completed += done => raised.Add(done.AssetHandler);
        Awaited awaited = Await(operation);

        ScriptedContent.ScriptedScene scene = content.FinishSceneLoad();
        // The content has loaded but the activation it led to is still open, so neither the event,
        // the await nor IsDone may report an end yet.
        Assert.False(operation.IsDone);
        Assert.False(awaited.IsCompleted);
        Assert.Empty(raised);

        scene.Activations.Single().Succeed(scene);
        Assert.True(operation.IsDone);
        Assert.Equal([scene], raised);
        Assert.Same(scene, awaited.Result);
        Assert.Equal(1f, operation.Progress);
    }

    [Fact]
    public void Without_activation_a_load_completes_with_its_content_operation_and_activates_nothing()
    {
        var content = new ScriptedContent();
        IAsyncOperation operation = new CatalogSceneLoader(content).LoadSceneAsync("MainScene", LoadSceneMode.Additive, true, 100);
        // Cleared before the content load finishes, because that is the moment at which the loader
        // goes on to activate the scene or completes without doing so.
        operation.AllowSceneActivation = false;
        int raised = 0;
        operation.Completed += _ => raised++;

        ScriptedContent.ScriptedScene scene = content.FinishSceneLoad();

        Assert.Equal(1, raised);
        Assert.Empty(scene.Activations);
        Assert.Same(scene, operation.AssetHandler);
    }

    [Fact]
    public void The_catalog_loader_logs_the_locators_and_a_failed_load_completes_without_a_scene()
    {
        using var host = HeadlessHost.Create();
        var content = new ScriptedContent();
        IAsyncOperation operation = new CatalogSceneLoader(content).LoadSceneAsync("Nowhere", LoadSceneMode.Additive, true, 100);

        content.SceneLoads[0].Handle.Fail(new KeyNotFoundException("no such address"));

        // The 3 is the fixed ResourceLocatorCount of the scripted content.
        Assert.Contains(" CHECKING stuff, locators: 3", host.Logs.Messages(LogLevel.Warning));
        Assert.True(host.Logs.Contains(LogLevel.Error, "no such address"));
        // A failure still ends the operation, so a caller waiting for IsDone is not left hanging;
        // the missing AssetHandler tells it that there is no scene.
        Assert.True(operation.IsDone);
        Assert.Null(operation.AssetHandler);
    }

    public static TheoryData<string> Loaders => ["catalog", "engine"];

    [Theory]
    [MemberData(nameof(Loaders))]
    public async Task A_subscriber_after_completion_is_called_at_once_and_an_awaited_unload_yields_nothing(string kind)
    {
        using var host = HeadlessHost.Create();
        // The scene is set up twice, in a catalog for the content loader and in the host's
        // registry for the engine loader, so one test body fits either kind.
        using var catalog = TestCatalog.OfScenes(("MainScene", _ => new GameObject("Thing")));
        await catalog.LoadIntoAsync(host);
        host.Scenes.Register("MainScene", _ => new GameObject("Thing"));
        ISceneLoader loader = kind == "catalog" ? new CatalogSceneLoader(new EngineContent(host.Engine)) : new EngineSceneLoader(host.Scenes);

        IAsyncOperation load = loader.LoadSceneAsync("MainScene", LoadSceneMode.Additive, true, 100);
        await host.StepUntilAsync(() => load.IsDone);
        object? late = null;
        // No frame is stepped between subscribing and the assertion, so the handler must have been
        // called inside the subscription itself.
        load.Completed += done => late = done.AssetHandler;
        Assert.NotNull(late);
        Assert.Same(late, Await(load).Result);

        IAsyncOperation unload = loader.UnloadSceneAsync(load.AssetHandler!);
        // This await starts before the wait for the unload, whereas the handler below is added
        // after its end; both must be served.
        Awaited unloaded = Await(unload);
        await host.StepUntilAsync(() => unload.IsDone);
        int lateUnload = 0;
        unload.Completed += _ => lateUnload++;

        Assert.True(unloaded.IsCompleted);
        Assert.Null(unloaded.Result);
        Assert.Equal(1, lateUnload);
        Assert.Null(host.Scenes.GetSceneByName("MainScene"));
    }

    [Fact]
    public void An_engine_load_completes_once_and_takes_only_the_scene_it_built()
    {
        using var host = HeadlessHost.Create();
        host.Scenes.Register("MainScene", _ => new GameObject("Thing"));
        host.Scenes.Register("Other", _ => { });
        var loader = new EngineSceneLoader(host.Scenes);

        // Two loads of one name with another between them: an operation that picked its scene by
        // name alone, or took whichever came next, could end up with the wrong one.
        IAsyncOperation first = loader.LoadSceneAsync("MainScene", LoadSceneMode.Additive, true, 0);
        IAsyncOperation other = loader.LoadSceneAsync("Other", LoadSceneMode.Additive, true, 0);
        IAsyncOperation second = loader.LoadSceneAsync("MainScene", LoadSceneMode.Additive, true, 0);
        var raised = new List<(IAsyncOperation, object?)>();
        foreach (IAsyncOperation operation in new[] { first, other, second })
        {
            operation.Completed += done => raised.Add((done, done.AssetHandler));
        }
        host.Step(10);

        // Three entries in request order also prove that no operation raised Completed twice.
        Assert.Equal([first, other, second], raised.Select(r => r.Item1));
        Assert.All(raised, r => Assert.NotNull(r.Item2));
        Assert.NotSame(first.AssetHandler, second.AssetHandler);
        Assert.Equal("Other", ((Scene)other.AssetHandler!).Name);
        Assert.Equal(2, host.Scenes.LoadedScenes.Count(s => s.Name == "MainScene"));
        Assert.Equal(3, host.Logs.Messages(LogLevel.Information).Count(m => m == "DefaultSceneLoader: Completed!"));
    }

    [Fact]
    public void An_engine_load_held_back_from_activation_waits_prepared_until_allowed()
    {
        using var host = HeadlessHost.Create();
        host.Scenes.Register("MainScene", _ => new GameObject("Thing"));
        IAsyncOperation operation = new EngineSceneLoader(host.Scenes).LoadSceneAsync("MainScene", LoadSceneMode.Additive, false, 0);

        // Held back, the operation stays at a progress of 0.9 however many frames pass; allowing
        // activation lets the next two finish it.
        host.Step(5);
        Assert.False(operation.IsDone);
        Assert.Equal(0.9f, operation.Progress);

        operation.AllowSceneActivation = true;
        host.Step(2);
        Assert.True(operation.IsDone);
        Assert.NotNull(host.Scenes.GetSceneByName("MainScene"));
    }

    /// <summary>Awaits the operation as game code would, keeping what the await gave.</summary>
    private static Awaited Await(IAsyncOperation operation)
    {
        var awaited = new Awaited();
        // Run goes on synchronously up to the first await that has to wait, so for a finished
        // operation the result can be there before this method returns. The discarded task would
        // hide an exception, which then shows only as IsCompleted staying false.
        _ = Run();
        return awaited;

        async Task Run()
        {
            awaited.Result = await operation;
            awaited.IsCompleted = true;
        }
    }

    /// <summary>
    /// A null Result can mean an await that gave nothing or one still waiting; IsCompleted tells
    /// the two apart.
    /// </summary>
    private sealed class Awaited
    {
        public bool IsCompleted { get; set; }

        public object? Result { get; set; }
    }
}
