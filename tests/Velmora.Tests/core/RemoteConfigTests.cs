/*
 * Checks that the shared RemoteConfigService reports one response for a fetch, whether the source
 * is absent, a file or an HTTP address. A test configures the source, starts the fetch and steps
 * the host, because responses are delivered on the engine's frames and not from the download
 * itself. The constructor collects responses in a list, which is compared as a whole so that a
 * second completion fails the test. AssertOutcome then checks the stored values or the error line.
 */
using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Services;

namespace Velmora.Tests.Core;

/// <summary>
/// The service is shared by the whole process. Classes in the same xUnit collection do not run in
/// parallel, so they cannot disturb one another's state.
/// </summary>
[Collection(GameState.Name)]
public sealed class RemoteConfigTests : IDisposable
{
    private const string Document = """{"rageLevel0": {"bumpValue": 0.5}, "other": [1, 2]}""";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "velmora-remote-" + Guid.NewGuid().ToString("N"));
    private readonly List<RemoteConfigResponse> completed = [];

    public RemoteConfigTests()
    {
        // Comes before the subscription, so the handler is attached to the service in the state
        // the test starts from.
        GameState.Reset();
        Directory.CreateDirectory(folder);
        RemoteConfigService.Shared.FetchCompleted += completed.Add;
    }

    public void Dispose()
    {
        GameState.Reset();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// A property and not a field, because a field initializer would read Shared before the
    /// constructor's reset.
    /// </summary>
    private static RemoteConfigService Service => RemoteConfigService.Shared;

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void Without_a_source_the_fetch_completes_at_once_as_not_configured_and_only_once(string source)
    {
        using var host = HeadlessHost.Create();
        Service.Configure(source);

        Service.FetchConfigs();
        // The second call is the subject: it adds no response and only logs the warning checked
        // below.
        Service.FetchConfigs();
        host.Step(3);

        Assert.Equal([new RemoteConfigResponse(RemoteConfigStatus.NotConfigured, RemoteConfigOrigin.None)], completed);
        Assert.Equal("{}", Service.GetJson("rageLevel0", "{}"));
        Assert.Contains(host.Logs.Messages(LogLevel.Warning), m => m.Contains("fetched once per process", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(Document, RemoteConfigStatus.Success, null)]
    [InlineData(null, RemoteConfigStatus.Failed, "does not exist")]
    [InlineData("""{"rageLevel0": {"bumpValue": 0.5""", RemoteConfigStatus.Failed, "is not valid JSON")]
    [InlineData("[1, 2]", RemoteConfigStatus.Failed, "holds a JSON array, not an object")]
    [InlineData("LARGE", RemoteConfigStatus.Failed, "is larger than 1 MiB")]
    public void A_file_source_completes_once_on_the_next_frame(string? content, RemoteConfigStatus status, string? error)
    {
        using var host = HeadlessHost.Create();
        string path = Path.Combine(folder, "config.json");
        if (content is not null)
        {
            // The padding alone is MaxDocumentBytes long, so the JSON around it takes the document
            // over the limit. It is otherwise valid, which leaves size as the only reason to
            // refuse it.
            File.WriteAllText(path, content == "LARGE" ? $$"""{"pad": "{{new string('x', RemoteConfigService.MaxDocumentBytes)}}"}""" : content);
        }
        Service.Configure(path);

        Service.FetchConfigs();
        // FetchConfigs must return before the response is raised, even for a local file; the next
        // frame delivers it.
        Assert.Empty(completed);
        host.Step();
        Assert.Single(completed);
        host.Step(3);

        Assert.Equal([new RemoteConfigResponse(status, status == RemoteConfigStatus.Success ? RemoteConfigOrigin.File : RemoteConfigOrigin.None)], completed);
        AssertOutcome(host, status, error, path);
    }

    [Fact]
    public void The_shipped_settings_point_at_the_default_document_beside_the_executable_with_every_rung()
    {
        using var host = HeadlessHost.Create();
        Service.Configure(DeploymentSettings.Load([]).RemoteConfigSource);

        Service.FetchConfigs();
        host.Step();

        Assert.Equal([new RemoteConfigResponse(RemoteConfigStatus.Success, RemoteConfigOrigin.File)], completed);
        // Covers rageLevel0 to rageLevel5. The fallback does not start with a brace, so a missing
        // rung fails.
        for (int rung = 0; rung < 6; rung++)
        {
            Assert.StartsWith("{", Service.GetJson("rageLevel" + rung, ""), StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// The server repeats one answer, so the 301 to its own path loops until the redirect limit
    /// ends it. The 302 must be refused for its file scheme without being followed. UNREACHABLE is
    /// a marker for the test and is not sent.
    /// </summary>
    public static TheoryData<string, RemoteConfigStatus, string?> HttpAnswers => new()
    {
        { LoopbackHttpServer.Answer("200 OK", Document), RemoteConfigStatus.Success, null },
        { LoopbackHttpServer.Answer("404 Not Found", ""), RemoteConfigStatus.Failed, "answered 404 Not Found" },
        { LoopbackHttpServer.Answer("302 Found", "", "Location: file:///etc/hostname\r\n"), RemoteConfigStatus.Failed, "redirects to 'file:///etc/hostname', which is not an HTTP(S) address; refused" },
        { LoopbackHttpServer.Answer("301 Moved Permanently", "", "Location: /config.json\r\n"), RemoteConfigStatus.Failed, "redirects more than 5 times" },
        { LoopbackHttpServer.Answer("200 OK", "{ nope"), RemoteConfigStatus.Failed, "is not valid JSON" },
        { LoopbackHttpServer.Answer("200 OK", "\"text\""), RemoteConfigStatus.Failed, "holds a JSON string, not an object" },
        { "UNREACHABLE", RemoteConfigStatus.Failed, "could not be reached" },
    };

    [Theory]
    [MemberData(nameof(HttpAnswers))]
    public async Task An_http_source_completes_once_on_the_main_thread_with_the_answer(string answer, RemoteConfigStatus status, string? error)
    {
        // Needed for the unreachable case too, because the server holds the refusing port for as
        // long as it lives.
        using var server = new LoopbackHttpServer(answer == "UNREACHABLE" ? null : answer);
        using var host = HeadlessHost.Create();
        string address = answer == "UNREACHABLE" ? server.Unreachable : server.Address;
        Service.Configure(address);

        Service.FetchConfigs();
        await Service.Download;
        // The download has finished, yet nothing has been reported: the response waits for a step
        // on the main thread.
        Assert.Empty(completed);
        host.Step();
        host.Step(3);

        Assert.Equal([new RemoteConfigResponse(status, status == RemoteConfigStatus.Success ? RemoteConfigOrigin.Http : RemoteConfigOrigin.None)], completed);
        AssertOutcome(host, status, error, address);
    }

    [Fact]
    public async Task An_http_source_that_never_answers_times_out_on_the_real_clock_once()
    {
        // With no response given, the server reads the request and keeps the connection open, so
        // only the timeout can end the fetch.
        using var server = new LoopbackHttpServer(null);
        using var host = HeadlessHost.Create();
        Service.Configure(server.Address);
        Service.FetchConfigs();

        // With the 10 s named in the message, this stops at 9.9 s without a response and the next
        // advance reaches 10.1 s.
        host.Advance(RemoteConfigService.HttpTimeoutSeconds - 0.1);
        Assert.Empty(completed);
        host.Advance(0.2);
        Assert.Equal([new RemoteConfigResponse(RemoteConfigStatus.TimedOut, RemoteConfigOrigin.None)], completed);
        // Lets the abandoned download end before stepping on, to show that its late end adds no
        // second response.
        await Service.Download;
        host.Step(3);

        Assert.Single(completed);
        Assert.Contains(host.Logs.Messages(LogLevel.Error), m => m.Contains(server.Address, StringComparison.Ordinal) && m.Contains("did not answer within 10 s", StringComparison.Ordinal));
    }

    private static void AssertOutcome(HeadlessHost host, RemoteConfigStatus status, string? error, string source)
    {
        if (status == RemoteConfigStatus.Success)
        {
            // GetJson returns the value's text as it stands in the document, with its spacing; a
            // key that is not there gives the fallback.
            Assert.Equal("""{"bumpValue": 0.5}""", Service.GetJson("rageLevel0", "{}"));
            Assert.Equal("[1, 2]", Service.GetJson("other", "{}"));
            Assert.Equal("{}", Service.GetJson("rageLevel1", "{}"));
            Assert.Empty(host.Logs.Messages(LogLevel.Error));
            return;
        }
        Assert.Equal("{}", Service.GetJson("rageLevel0", "{}"));
        // One failure gives one error line, naming both the source and the reason. The error text
        // is null only for Success, which has returned above.
        string line = Assert.Single(host.Logs.Messages(LogLevel.Error));
        Assert.Contains(source, line, StringComparison.Ordinal);
        Assert.Contains(error!, line, StringComparison.Ordinal);
    }
}
