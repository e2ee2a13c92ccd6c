using System.Collections.Concurrent;
using System.Net;
using Velmora.Tools;

namespace Velmora.Tests.Content;

/// <summary>The content server on loopback over a release's origin folder, with faults to play per file name.</summary>
public sealed class GameOrigin(string folder) : ContentServer(folder)
{
    public enum Fault
    {
        None,
        NotFound,

        /// <summary>Announces the whole file, sends half of it and drops the connection.</summary>
        BreakOff,

        /// <summary>Sends a file of the right size with one byte changed.</summary>
        Tampered,

        /// <summary>Sends the file and then more bytes, without announcing a length.</summary>
        Oversized,
    }

    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    /// <summary>The names of the files asked for, in order.</summary>
    public ConcurrentQueue<string> Served { get; } = new();

    protected override async Task ServeFileAsync(HttpListenerContext context, string file)
    {
        string name = Path.GetFileName(file);
        Served.Enqueue(name);
        HttpListenerResponse response = context.Response;
        Fault fault = Faults.GetValueOrDefault(name);
        if (fault == Fault.None)
        {
            await base.ServeFileAsync(context, file);
            return;
        }
        if (fault == Fault.NotFound)
        {
            response.StatusCode = 404;
            response.Close();
            return;
        }
        byte[] bytes = await File.ReadAllBytesAsync(file);
        switch (fault)
        {
            case Fault.BreakOff:
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await response.OutputStream.FlushAsync();
                response.Abort();
                return;
            case Fault.Tampered:
                bytes[bytes.Length / 2] ^= 0x5a;
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes);
                response.Close();
                return;
            default:
                response.SendChunked = true;
                await response.OutputStream.WriteAsync(bytes);
                await response.OutputStream.WriteAsync(new byte[4096]);
                response.Close();
                return;
        }
    }
}
