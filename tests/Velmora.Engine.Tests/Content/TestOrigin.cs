/*
 * Serves release files over HTTP and plays a chosen fault for single files. ServeFileAsync notes
 * each request in Served, completes the task that Requested hands out, and then acts on the entry
 * in Faults, or leaves the file to the base server when there is none. All three go by the bare
 * file name, compared ordinally. A fault has to be set before the request it is meant for arrives.
 */
using System.Collections.Concurrent;
using System.Net;
using Velmora.Tools;

namespace Velmora.Engine.Tests.Content;

/// <summary>The content server over a release folder, with faults to play per file name.</summary>
public sealed class TestOrigin(string folder) : ContentServer(folder)
{
    /// <summary>
    /// Completed on disposal, to let go of the requests held by Silent.
    /// </summary>
    private readonly TaskCompletionSource stopping = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public enum Fault
    {
        /// <summary>
        /// Being the zero value, this is also what the lookup gives for a name without an entry, so
        /// such files are served normally.
        /// </summary>
        None,
        NotFound,
        ServerError,

        /// <summary>Takes the request and never answers.</summary>
        Silent,

        /// <summary>Announces the whole file, sends half of it and drops the connection.</summary>
        BreakOff,

        /// <summary>Sends the file and then more bytes, without announcing a length.</summary>
        Oversized,

        /// <summary>Sends a file of the right size with one byte changed.</summary>
        Tampered,
    }

    public ConcurrentDictionary<string, Fault> Faults { get; } = new(StringComparer.Ordinal);

    public ConcurrentQueue<string> Served { get; } = new();

    /// <summary>
    /// Whichever comes first, the waiter or the request, creates the source. Requested therefore
    /// also completes for a file asked for earlier, and stays completed.
    /// </summary>
    private readonly ConcurrentDictionary<string, TaskCompletionSource> requested = new(StringComparer.Ordinal);

    /// <summary>Completes once the file has been asked for.</summary>
    public Task Requested(string name) => requested.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).Task;

    /// <summary>
    /// Hides the base method, so it is reached through a variable of type TestOrigin. The signal
    /// goes out before the base shuts down, so that silent requests can end.
    /// </summary>
    public new async ValueTask DisposeAsync()
    {
        stopping.TrySetResult();
        await base.DisposeAsync();
    }

    protected override async Task ServeFileAsync(HttpListenerContext context, string file)
    {
        string name = Path.GetFileName(file);
        Served.Enqueue(name);
        requested.GetOrAdd(name, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
        HttpListenerResponse response = context.Response;
        switch (Faults.GetValueOrDefault(name))
        {
            case Fault.NotFound:
            case Fault.ServerError:
                response.StatusCode = Faults[name] == Fault.NotFound ? 404 : 500;
                response.Close();
                return;
            case Fault.Silent:
                await stopping.Task;
                response.Abort();
                return;
            case Fault.BreakOff:
            {
                byte[] bytes = await File.ReadAllBytesAsync(file);
                // For a file of 1000 bytes this announces 1000 and sends 500; the flush pushes
                // them out before the connection is dropped.
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes.AsMemory(0, bytes.Length / 2));
                await response.OutputStream.FlushAsync();
                response.Abort();
                return;
            }
            case Fault.Oversized:
            {
                byte[] bytes = await File.ReadAllBytesAsync(file);
                // Chunked sending carries no length, so a client can notice the 4096 extra bytes
                // only by counting what it receives.
                response.SendChunked = true;
                await response.OutputStream.WriteAsync(bytes);
                await response.OutputStream.WriteAsync(new byte[4096]);
                response.Close();
                return;
            }
            case Fault.Tampered:
            {
                byte[] bytes = await File.ReadAllBytesAsync(file);
                // XOR with a value other than zero changes the byte for certain while the size
                // stays right. The file must not be empty.
                bytes[bytes.Length / 2] ^= 0x5a;
                response.ContentLength64 = bytes.Length;
                await response.OutputStream.WriteAsync(bytes);
                response.Close();
                return;
            }
            default:
                await base.ServeFileAsync(context, file);
                return;
        }
    }
}
