using System.Net;
using System.Net.Sockets;

namespace Velmora.Tools;

/// <summary>
/// Serves a folder in the layout of the content-delivery service on loopback: a GET of
/// /client_api/v1/buckets/B/release_by_badge/C/entry_by_path/content/?path=NAME answers the file
/// client_api/v1/buckets/B/release_by_badge/C/entry_by_path/content/NAME of the folder. Anything else, and any
/// name that is not a plain file name, is a 404.
/// </summary>
public class ContentServer : IAsyncDisposable
{
    private const string ContentRoute = "/entry_by_path/content/";
    private readonly HttpListener listener;
    private readonly CancellationTokenSource stopping = new();
    private readonly Task serving;

    public ContentServer(string folder, int port = 0)
    {
        Folder = Path.GetFullPath(folder);
        (listener, Port) = Listen(port);
        serving = Task.Run(ServeAsync);
    }

    public string Folder { get; }

    public int Port { get; }

    /// <summary>The origin to give the game (its Content:Origin setting).</summary>
    public string Origin => $"http://127.0.0.1:{Port}";

    public async ValueTask DisposeAsync()
    {
        // Closing alone (a stop before it makes the close bind the port once more to take the prefix off it) ends
        // the wait for a request; the cancellation ends one that began as the listener closed, which nothing would end.
        listener.Close();
        stopping.Cancel();
        await serving.ConfigureAwait(false);
        stopping.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>The file a request names, or null when it names none of the folder's content.</summary>
    public string? Resolve(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        string path = url.AbsolutePath;
        if (!path.StartsWith("/client_api/v1/buckets/", StringComparison.Ordinal) || !path.EndsWith(ContentRoute, StringComparison.Ordinal))
        {
            return null;
        }
        string? name = null;
        foreach (string pair in url.Query.TrimStart('?').Split('&', StringSplitOptions.RemoveEmptyEntries))
        {
            if (pair.StartsWith("path=", StringComparison.Ordinal))
            {
                name = Uri.UnescapeDataString(pair["path=".Length..]);
            }
        }
        if (name is null || name.Length == 0 || name is "." or ".." || name.IndexOfAny(['/', '\\', ':', '\0']) >= 0)
        {
            return null;
        }
        string[] segments = path.Trim('/').Split('/');
        if (segments.Any(s => s.Length == 0 || s is "." or ".." || s.Contains('\\', StringComparison.Ordinal)))
        {
            return null;
        }
        string file = Path.GetFullPath(Path.Combine([Folder, .. segments, name]));
        return file.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal) && File.Exists(file) ? file : null;
    }

    /// <summary>Answers one request for a file of the folder.</summary>
    protected virtual async Task ServeFileAsync(HttpListenerContext context, string file)
    {
        ArgumentNullException.ThrowIfNull(context);
        byte[] bytes = await File.ReadAllBytesAsync(file).ConfigureAwait(false);
        context.Response.ContentType = file.EndsWith(".json", StringComparison.Ordinal) ? "application/json" : "application/octet-stream";
        context.Response.ContentLength64 = bytes.Length;
        await context.Response.OutputStream.WriteAsync(bytes).ConfigureAwait(false);
        context.Response.Close();
    }

    private static (HttpListener Listener, int Port) Listen(int port)
    {
        for (int attempt = 0; ; attempt++)
        {
            int chosen = port != 0 ? port : FreePort();
            var candidate = new HttpListener();
            candidate.Prefixes.Add($"http://127.0.0.1:{chosen}/");
            try
            {
                candidate.Start();
                return (candidate, chosen);
            }
            catch (HttpListenerException) when (port == 0 && attempt < 20)
            {
                // Another process took the free port in between; try another.
                candidate.Close();
            }
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private async Task ServeAsync()
    {
        while (!stopping.IsCancellationRequested)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync().WaitAsync(stopping.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
            {
                return;
            }
            _ = Task.Run(() => AnswerAsync(context));
        }
    }

    private async Task AnswerAsync(HttpListenerContext context)
    {
        try
        {
            string? file = context.Request.HttpMethod is "GET" or "HEAD" ? Resolve(context.Request.Url!) : null;
            if (file is null)
            {
                context.Response.StatusCode = 404;
                context.Response.Close();
                return;
            }
            await ServeFileAsync(context, file).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // The client went away or the server is stopping.
            context.Response.Abort();
        }
    }
}
