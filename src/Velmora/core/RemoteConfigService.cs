using Velmora.Engine.Hosting;
using Velmora.Engine.Platform;
using Velmora.Engine.Timing;

namespace Velmora.Services;

/// <summary>
/// The game's remote configuration: one JSON object whose top-level keys hold JSON values, fetched once per
/// process from the deployment's source, a file path (relative to the executable) or an HTTP(S) address.
/// The fetch completes on the main thread: at once when no source is set, on the next frame for a file (so a
/// seeded run replays exactly), and when the answer arrives or the timeout passes for an address. Until a
/// document has been read, and after a failed fetch, every key gives its default.
/// </summary>
public sealed partial class RemoteConfigService
{
    public const int MaxDocumentBytes = 1 << 20;
    public const float HttpTimeoutSeconds = 10f;

    private Dictionary<string, string> values = new(StringComparer.Ordinal);
    private string source = "";
    private EngineHost? host;
    private ScheduledCall? timeout;
    private CancellationTokenSource? cancel;

    public static RemoteConfigService Shared { get; private set; } = new();

    /// <summary>Raised once, on the main thread, when the fetch has ended.</summary>
    public event Action<RemoteConfigResponse>? FetchCompleted;

    /// <summary>The configured source; empty when the deployment has none.</summary>
    public string Source => source;

    public bool IsFetchStarted { get; private set; }

    /// <summary>How the fetch ended; null until it has.</summary>
    public RemoteConfigResponse? Response { get; private set; }

    /// <summary>The off-thread part of an address fetch; its result reaches the main thread in the next frame.</summary>
    internal Task Download { get; private set; } = Task.CompletedTask;

    /// <summary>Sets the source of the coming fetch; the deployment settings give it at start-up.</summary>
    public void Configure(string configuredSource)
    {
        ArgumentNullException.ThrowIfNull(configuredSource);
        if (IsFetchStarted)
        {
            throw new InvalidOperationException("The remote configuration has already been fetched from its source.");
        }
        source = configuredSource.Trim();
    }

    /// <summary>Starts the one fetch of this process; a later call only logs a warning.</summary>
    public void FetchConfigs()
    {
        if (IsFetchStarted)
        {
            Log.Warning("Remote config: the configuration is fetched once per process; the request is ignored.");
            return;
        }
        IsFetchStarted = true;
        if (source.Length == 0)
        {
            Complete(new RemoteConfigResponse(RemoteConfigStatus.NotConfigured, RemoteConfigOrigin.None));
            return;
        }
        host = EngineHost.Current ?? throw new InvalidOperationException("The remote configuration is fetched under a running engine host.");
        if (Uri.TryCreate(source, UriKind.Absolute, out Uri? address) && IsHttp(address))
        {
            StartDownload(host, address);
        }
        else
        {
            host.Scheduler.AfterFrames(1, ReadFile);
        }
    }

    /// <summary>The JSON text of a top-level key of the fetched document, or <paramref name="defaultValue"/>.</summary>
    public string GetJson(string key, string defaultValue) => values.GetValueOrDefault(key, defaultValue);

    /// <summary>Replaces the shared service with a fresh, unconfigured one, for tests of the process-wide state.</summary>
    internal static void ResetShared()
    {
        Shared.cancel?.Cancel();
        Shared = new RemoteConfigService();
    }

    private void ReadFile()
    {
        string path = Path.IsPathRooted(source) ? source : Path.Combine(AppContext.BaseDirectory, source);
        Outcome outcome;
        try
        {
            var file = new FileInfo(path);
            outcome = !file.Exists ? Outcome.Failure("does not exist")
                : file.Length > MaxDocumentBytes ? Outcome.TooLarge
                : Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            outcome = Outcome.Failure($"could not be read: {e.Message}");
        }
        Finish(outcome, RemoteConfigOrigin.File, $"'{path}'");
    }

    private void StartDownload(EngineHost owner, Uri address)
    {
        cancel = new CancellationTokenSource();
        CancellationToken token = cancel.Token;
        timeout = owner.Scheduler.After(HttpTimeoutSeconds, TimedOut, TimeKind.Real);
        Download = Task.Run(async () =>
        {
            Outcome outcome = await DownloadAsync(address, token).ConfigureAwait(false);
            owner.MainContext.Post(_ => Finish(outcome, RemoteConfigOrigin.Http, $"'{address}'"), null);
        });
    }

    private void TimedOut()
    {
        if (Response is not null)
        {
            return;
        }
        cancel?.Cancel();
        Log.Error($"Remote config: the source '{source}' did not answer within {HttpTimeoutSeconds} s.");
        Complete(new RemoteConfigResponse(RemoteConfigStatus.TimedOut, RemoteConfigOrigin.None));
    }

    private void Finish(Outcome outcome, RemoteConfigOrigin origin, string named)
    {
        if (Response is not null)
        {
            return;
        }
        timeout?.Abort();
        if (outcome.Values is null)
        {
            Log.Error($"Remote config: the source {named} {outcome.Error}; the built-in values stay.");
            Complete(new RemoteConfigResponse(RemoteConfigStatus.Failed, RemoteConfigOrigin.None));
            return;
        }
        values = outcome.Values;
        Complete(new RemoteConfigResponse(RemoteConfigStatus.Success, origin));
    }

    private void Complete(RemoteConfigResponse response)
    {
        Response = response;
        FetchCompleted?.Invoke(response);
    }
}
