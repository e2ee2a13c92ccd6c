/*
 * Turns an HTTP(S) address or raw bytes into an Outcome: a map from each top-level key to its JSON
 * text, or an error phrase. DownloadAsync runs on a worker task, follows redirects and hands a
 * size-limited body to Parse, which ReadFile also uses for a local document. These methods touch
 * no instance field; the Outcome is posted to the main thread, where Finish applies it.
 */
using System.Text.Json;

namespace Velmora.Services;

public sealed partial class RemoteConfigService
{
    public const int MaxRedirects = 5;

    private static bool IsHttp(Uri address) =>
        address.IsAbsoluteUri && (address.Scheme == Uri.UriSchemeHttp || address.Scheme == Uri.UriSchemeHttps);

    /// <summary>Fetches and parses the document; never throws, so the fetch always ends.</summary>
    private static async Task<Outcome> DownloadAsync(Uri address, CancellationToken token)
    {
        try
        {
            // Redirects are followed here rather than by the handler, so that only HTTP(S) addresses are ever asked.
            using var client = new HttpClient(new SocketsHttpHandler { AllowAutoRedirect = false }) { Timeout = Timeout.InfiniteTimeSpan };
            // Counts redirects already followed: five are followed, making at most six requests,
            // and a sixth redirect is refused.
            for (int redirects = 0; ; redirects++)
            {
                using HttpResponseMessage response = await client.GetAsync(address, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                // A 3xx answer without a Location header falls through to the status check below
                // and fails there.
                if ((int)response.StatusCode is >= 300 and < 400 && response.Headers.Location is { } location)
                {
                    // A relative Location resolves against the address just asked, not the first
                    // one, so '/b' stays on the current host.
                    Uri next = location.IsAbsoluteUri ? location : new Uri(address, location);
                    if (!IsHttp(next))
                    {
                        return Outcome.Failure($"redirects to '{next}', which is not an HTTP(S) address; refused");
                    }
                    if (redirects == MaxRedirects)
                    {
                        return Outcome.Failure($"redirects more than {MaxRedirects} times");
                    }
                    address = next;
                    continue;
                }
                if (!response.IsSuccessStatusCode)
                {
                    return Outcome.Failure($"answered {(int)response.StatusCode} {response.ReasonPhrase}");
                }
                // An answer without a declared length compares as false here, so ReadBoundedAsync
                // has to enforce the limit while reading.
                if (response.Content.Headers.ContentLength > MaxDocumentBytes)
                {
                    return Outcome.TooLarge;
                }
                Stream body = await response.Content.ReadAsStreamAsync(token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    return Parse(await ReadBoundedAsync(body, token).ConfigureAwait(false));
                }
            }
        }
        catch (HttpRequestException e)
        {
            return Outcome.Failure($"could not be reached: {e.Message}");
        }
        catch (OperationCanceledException)
        {
            // Cancelling comes from TimedOut or ResetShared. After a timeout Response is already
            // set, so Finish ignores this outcome.
            return Outcome.Failure("was given up");
        }
        catch (Exception e)
        {
            return Outcome.Failure($"could not be read: {e.Message}");
        }
    }

    private static async Task<byte[]?> ReadBoundedAsync(Stream stream, CancellationToken token)
    {
        var buffer = new MemoryStream();
        byte[] chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // Checked after each chunk, so memory overshoots by at most 16 KiB; a body of exactly
            // MaxDocumentBytes is accepted.
            if (buffer.Length > MaxDocumentBytes)
            {
                return null;
            }
        }
        return buffer.ToArray();
    }

    /// <summary>A document is a JSON object of at most <see cref="MaxDocumentBytes"/>; anything else is refused whole.</summary>
    private static Outcome Parse(byte[]? document)
    {
        if (document is null)
        {
            return Outcome.TooLarge;
        }
        try
        {
            using var parsed = JsonDocument.Parse(document);
            if (parsed.RootElement.ValueKind != JsonValueKind.Object)
            {
                return Outcome.Failure($"holds a JSON {parsed.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object");
            }
            var values = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty property in parsed.RootElement.EnumerateObject())
            {
                // Raw text keeps the quotes of a JSON string, and a repeated key keeps its last
                // value. The strings outlive the disposed document.
                values[property.Name] = property.Value.GetRawText();
            }
            return new Outcome(values, "");
        }
        catch (JsonException e)
        {
            return Outcome.Failure($"is not valid JSON: {e.Message}");
        }
    }

    /// <summary>
    /// Null Values marks failure; Error then completes the log sentence that Finish begins with the
    /// source's name.
    /// </summary>
    private readonly record struct Outcome(Dictionary<string, string>? Values, string Error)
    {
        public static Outcome TooLarge => Failure($"is larger than {MaxDocumentBytes / (1 << 20)} MiB");

        public static Outcome Failure(string error) => new(null, error);
    }
}
