/*
 * Opens a content file and copies it in chunks, into memory for ReadAsync or into the caller's
 * stream for DownloadAsync. Both go through OpenAsync, which refuses early what is missing or
 * declares itself too large, then CopyAsync, which counts the bytes that really arrive. Refusals
 * surface as ContentException, while a cancellation passes through unwrapped, so that
 * ContentSystem.Background can tell a timed-out transfer by it.
 */
using System.Net;
using System.Security.Cryptography;

namespace Velmora.Engine.Content;

/// <summary>
/// Reads files of content origins: HTTP(S) addresses with the shared client, file addresses from disk. A read is
/// bounded (a body larger than allowed is refused as soon as it shows), and a download checks its size and
/// SHA-256 against the catalogue while it streams.
/// </summary>
internal sealed class ContentTransport : IDisposable
{
    private const int ChunkSize = 64 * 1024;
    /// <summary>
    /// Created on the first HTTP read, so reading only local files never builds a client.
    /// </summary>
    private readonly Lazy<HttpClient> client = new(() => new HttpClient(new SocketsHttpHandler { AutomaticDecompression = DecompressionMethods.All })
    {
        // The client sets no deadline of its own: ContentSystem.Advance gives up a transfer after
        // RequestTimeout without new bytes, so a slow but steady one may run on.
        Timeout = Timeout.InfiniteTimeSpan,
    });

    /// <summary>
    /// Returns the whole body as one array; a body of exactly the limit passes, and an empty one
    /// gives an empty array.
    /// </summary>
    public async Task<byte[]> ReadAsync(BackgroundWork work, long limit)
    {
        using var buffer = new MemoryStream();
        await using (Stream source = await OpenAsync(work, limit).ConfigureAwait(false))
        {
            await CopyAsync(source, buffer, work, limit, hash: null, () => $"'{work.Address}' is larger than the {limit} bytes a file of its kind may have.").ConfigureAwait(false);
        }
        return buffer.ToArray();
    }

    /// <summary>Streams <paramref name="bundle"/> into <paramref name="target"/>; fails unless it is exactly the size and hash its catalogue gives.</summary>
    public async Task DownloadAsync(BackgroundWork work, BundleInfo bundle, Stream target)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        long copied;
        await using (Stream source = await OpenAsync(work, bundle.Size).ConfigureAwait(false))
        {
            copied = await CopyAsync(source, target, work, bundle.Size, hash, () => $"'{work.Address}' sent more than the {bundle.Size} bytes its catalogue gives for the bundle '{bundle.Name}'; it is refused.").ConfigureAwait(false);
        }
        // Only a short body gets this far with a wrong count, since CopyAsync throws on a long
        // one. Testing it before the hash reports a cut-off transfer as such instead of as a
        // mismatch.
        if (copied != bundle.Size)
        {
            throw new ContentException($"'{work.Address}' ended after {copied} of the {bundle.Size} bytes of the bundle '{bundle.Name}'.");
        }
        // The comparison is case-sensitive, so the catalogue's hash must be lower-case hex. The
        // target already holds the bytes by now; the caller must not use them until this method
        // has returned.
        string actual = Convert.ToHexStringLower(hash.GetHashAndReset());
        if (actual != bundle.Sha256)
        {
            throw new ContentException($"The bundle '{bundle.Name}' from '{work.Address}' does not match its catalogue's SHA-256 (got {actual}); it is refused.");
        }
    }

    public void Dispose()
    {
        // Reading Value unconditionally would build a client only to dispose of it.
        if (client.IsValueCreated)
        {
            client.Value.Dispose();
        }
    }

    /// <summary>
    /// The caller owns the returned stream and must dispose of it; for HTTP that also frees the
    /// response.
    /// </summary>
    private async Task<Stream> OpenAsync(BackgroundWork work, long limit)
    {
        string address = work.Address;
        if (!ContentAddress.IsHttp(address))
        {
            string path = ContentAddress.ToLocalPath(address);
            var file = new FileInfo(path);
            if (!file.Exists)
            {
                throw new ContentException($"'{address}' is not there.", isMissing: true);
            }
            // Checks the length at opening only; CopyAsync still counts, in case the file grows
            // while it is read.
            if (file.Length > limit)
            {
                throw new ContentException($"'{address}' is larger than the {limit} bytes it may have.");
            }
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, ChunkSize, useAsync: true);
        }
        HttpResponseMessage response;
        try
        {
            // Returns once the headers are in, so the body is streamed rather than buffered, and
            // an oversized one can be refused before it is read.
            response = await client.Value.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, work.Token).ConfigureAwait(false);
        }
        catch (HttpRequestException e)
        {
            throw new ContentException($"'{address}' could not be reached: {e.Message}", e);
        }
        // Marked as missing, like an absent local file, which ContentSystem.Report logs as a
        // warning instead of an error.
        if (response.StatusCode == HttpStatusCode.NotFound)
        {
            response.Dispose();
            throw new ContentException($"'{address}' answered 404 Not Found.", isMissing: true);
        }
        if (!response.IsSuccessStatusCode)
        {
            string reason = $"{(int)response.StatusCode} {response.ReasonPhrase}";
            response.Dispose();
            throw new ContentException($"'{address}' answered {reason}.");
        }
        // A response without a length, such as a chunked one, compares as false and passes;
        // CopyAsync then enforces the limit.
        if (response.Content.Headers.ContentLength > limit)
        {
            long announced = response.Content.Headers.ContentLength.Value;
            response.Dispose();
            throw new ContentException($"'{address}' announced {announced} bytes, more than the {limit} it may have; it is refused.");
        }
        return new ResponseStream(response, await response.Content.ReadAsStreamAsync(work.Token).ConfigureAwait(false));
    }

    /// <summary>
    /// Returns the byte count at the end of the source. The limit is tested before a chunk is
    /// hashed or written, so the target never receives more than the limit: with 100000 allowed and
    /// reads of 65536 and 40000, the total of 105536 throws and the target keeps 65536.
    /// </summary>
    private static async Task<long> CopyAsync(Stream source, Stream target, BackgroundWork work, long limit, IncrementalHash? hash, Func<string> tooLarge)
    {
        byte[] chunk = new byte[ChunkSize];
        long total = 0;
        while (true)
        {
            int read;
            try
            {
                // Only the read is wrapped as a broken transfer; an IOException from writing the
                // target, such as a full disk, leaves as it is.
                read = await source.ReadAsync(chunk, work.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is IOException or HttpRequestException)
            {
                throw new ContentException($"'{work.Address}' broke off after {total} bytes: {e.Message}", e);
            }
            if (read == 0)
            {
                return total;
            }
            total += read;
            if (total > limit)
            {
                throw new ContentException(tooLarge());
            }
            // The buffer is reused and a read may fill only part of it, so just the first bytes
            // are taken; the rest may be left from an earlier chunk.
            hash?.AppendData(chunk, 0, read);
            await target.WriteAsync(chunk.AsMemory(0, read), work.Token).ConfigureAwait(false);
            work.AddBytes(read);
        }
    }

    // Keeps the response alive as long as its body is read.
    private sealed class ResponseStream(HttpResponseMessage response, Stream body) : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override int Read(byte[] buffer, int offset, int count) => body.Read(buffer, offset, count);

        /// <summary>
        /// CopyAsync reads through this overload. Without it the base class would fall back to the
        /// synchronous Read, and the token could not interrupt a stalled read.
        /// </summary>
        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => body.ReadAsync(buffer, cancellationToken);

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        /// <summary>
        /// Also reached from await using, as the base DisposeAsync calls Dispose.
        /// </summary>
        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                body.Dispose();
                response.Dispose();
            }
            base.Dispose(disposing);
        }
    }
}
