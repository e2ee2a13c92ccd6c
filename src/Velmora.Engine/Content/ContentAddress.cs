using System.Text.RegularExpressions;

namespace Velmora.Engine.Content;

/// <summary>
/// Addresses of content origins. A release of the content-delivery service lives at
/// origin + "/client_api/v1/buckets/" + bucket + "/release_by_badge/" + channel + "/entry_by_path/content/?path="
/// followed by a file name. An origin is an HTTP(S) address or a folder (a file: URI or a path), which holds the
/// same layout: the file named by "path=" lies in the folder the rest of the address names.
/// </summary>
public static partial class ContentAddress
{
    private const string PathQuery = "?path=";

    /// <summary>The address of a release channel, to which a file name is appended.</summary>
    public static string ReleasePath(string origin, string bucket, string channel)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (!SafeSegment().IsMatch(bucket ?? ""))
        {
            throw new ArgumentException($"The bucket identifier '{bucket}' may hold only letters, digits, '-' and '_'.", nameof(bucket));
        }
        if (!SafeSegment().IsMatch(channel ?? ""))
        {
            throw new ArgumentException($"The channel '{channel}' may hold only letters, digits, '-' and '_'.", nameof(channel));
        }
        return $"{origin.TrimEnd('/')}/client_api/v1/buckets/{bucket}/release_by_badge/{channel}/entry_by_path/content/{PathQuery}";
    }

    /// <summary>The folder of a release inside an origin folder: where a content build writes its files.</summary>
    public static string ReleaseFolder(string originFolder, string bucket, string channel)
    {
        string release = ReleasePath("", bucket, channel);
        return Path.Combine(originFolder, release[1..^PathQuery.Length].Replace('/', Path.DirectorySeparatorChar));
    }

    /// <summary>
    /// An origin setting as an absolute address: HTTP(S) and file: addresses as they are, a folder path as a
    /// file: URI, a relative one taken from <paramref name="baseFolder"/> (the executable's folder).
    /// </summary>
    public static string ResolveOrigin(string origin, string baseFolder)
    {
        ArgumentNullException.ThrowIfNull(origin);
        ArgumentNullException.ThrowIfNull(baseFolder);
        string trimmed = origin.Trim();
        if (IsHttp(trimmed) || trimmed.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            return trimmed.TrimEnd('/');
        }
        return new Uri(Path.GetFullPath(Path.Combine(baseFolder, trimmed))).AbsoluteUri.TrimEnd('/');
    }

    /// <summary>The companion hash file of a catalogue: only a final ".json" becomes ".hash".</summary>
    public static string HashAddress(string catalogAddress)
    {
        ArgumentNullException.ThrowIfNull(catalogAddress);
        return catalogAddress.EndsWith(".json", StringComparison.Ordinal) ? catalogAddress[..^".json".Length] + ".hash" : catalogAddress + ".hash";
    }

    public static bool IsHttp(string address) =>
        address.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || address.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    public static bool IsFile(string address) =>
        address.StartsWith("file:", StringComparison.OrdinalIgnoreCase) || Path.IsPathFullyQualified(address);

    /// <summary>The address of another file of the same release or folder as <paramref name="address"/>.</summary>
    internal static string Sibling(string address, string fileName)
    {
        int query = address.LastIndexOf(PathQuery, StringComparison.Ordinal);
        if (query >= 0)
        {
            return address[..(query + PathQuery.Length)] + fileName;
        }
        int slash = Math.Max(address.LastIndexOf('/'), address.LastIndexOf('\\'));
        return address[..(slash + 1)] + fileName;
    }

    /// <summary>The local file a file address names; the file name after "path=" must be a plain name.</summary>
    internal static string ToLocalPath(string address)
    {
        string folderPart = address;
        string? name = null;
        int query = address.LastIndexOf(PathQuery, StringComparison.Ordinal);
        if (query >= 0)
        {
            folderPart = address[..query];
            name = Uri.UnescapeDataString(address[(query + PathQuery.Length)..]);
            if (!IsPlainFileName(name))
            {
                throw new ContentException($"'{address}' names '{name}', which is not a plain file name.");
            }
        }
        string path = folderPart.StartsWith("file:", StringComparison.OrdinalIgnoreCase) ? new Uri(folderPart).LocalPath : folderPart;
        if (!Path.IsPathFullyQualified(path))
        {
            throw new ContentException($"'{address}' is not an absolute file address.");
        }
        return name is null ? path : Path.Combine(path, name);
    }

    internal static bool IsPlainFileName(string name) =>
        name.Length is > 0 and <= 255 && name is not ("." or "..") && name.IndexOfAny(['/', '\\', ':', '\0']) < 0;

    [GeneratedRegex("^[A-Za-z0-9_-]+$")]
    private static partial Regex SafeSegment();
}
