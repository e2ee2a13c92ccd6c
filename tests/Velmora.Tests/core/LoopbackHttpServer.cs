using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Velmora.Tests.Core;

/// <summary>
/// A one-answer HTTP server on the loopback interface: every request gets the same raw response, or, when
/// there is none, an open connection that never answers.
/// </summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly byte[]? response;
    private readonly CancellationTokenSource stop = new();
    private readonly List<TcpClient> held = [];

    // Bound and never listening: a connection to its port is refused, and no other process can take the port.
    private readonly Socket refusing = new(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);

    public LoopbackHttpServer(string? rawResponse)
    {
        response = rawResponse is null ? null : Encoding.UTF8.GetBytes(rawResponse);
        refusing.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Start();
        _ = ServeAsync();
    }

    public string Address => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/config.json";

    /// <summary>An address on a loopback port that nothing listens on, for as long as the server lives.</summary>
    public string Unreachable => $"http://127.0.0.1:{((IPEndPoint)refusing.LocalEndPoint!).Port}/config.json";

    public static string Answer(string status, string body, string headers = "") =>
        $"HTTP/1.1 {status}\r\nContent-Type: application/json\r\nContent-Length: {Encoding.UTF8.GetByteCount(body)}\r\n{headers}Connection: close\r\n\r\n{body}";

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        refusing.Dispose();
        lock (held)
        {
            foreach (TcpClient client in held)
            {
                client.Dispose();
            }
        }
    }

    private async Task ServeAsync()
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                TcpClient client = await listener.AcceptTcpClientAsync(stop.Token);
                lock (held)
                {
                    held.Add(client);
                }
                _ = AnswerAsync(client);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
        {
            // The server was stopped.
        }
    }

    private async Task AnswerAsync(TcpClient client)
    {
        try
        {
            NetworkStream stream = client.GetStream();
            var request = new StringBuilder();
            byte[] chunk = new byte[4096];
            while (!request.ToString().Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                int read = await stream.ReadAsync(chunk, stop.Token);
                if (read == 0)
                {
                    return;
                }
                request.Append(Encoding.ASCII.GetString(chunk, 0, read));
            }
            if (response is not null)
            {
                await stream.WriteAsync(response, stop.Token);
                client.Dispose();
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException)
        {
            // The client or the server went away.
        }
    }
}
