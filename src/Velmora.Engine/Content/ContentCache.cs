using System.Text.RegularExpressions;

namespace Velmora.Engine.Content;

/// <summary>
/// The on-device content cache under the data folder: downloaded bundles and the copies of catalogues, side by
/// side. Files are written to a temporary name and renamed. Its bundles may take at most a bounded number of
/// bytes; room is made by removing bundles no registered catalogue lists, oldest first.
/// </summary>
internal sealed partial class ContentCache(string folder)
{
    private const string TemporarySuffix = ".part";

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>A bundle name is a plain file name ending in ".bundle"; anything that could name another folder is refused.</summary>
    public static bool IsValidBundleName(string name) => BundleName().IsMatch(name) && !name.Contains("..", StringComparison.Ordinal);

    /// <summary>
    /// The name of the on-device copy of the catalogue at <paramref name="source"/>: the last part of its address
    /// with every character other than letters, digits, '.', '-' and '_' replaced by '_', safe on every desktop
    /// file system ("?path=catalog.json" becomes "_path_catalog.json").
    /// </summary>
    public static string CatalogFileName(string source)
    {
        string name = source[(source.LastIndexOfAny(['/', '\\']) + 1)..];
        char[] safe = [.. name.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' ? c : '_')];
        string result = new string(safe).TrimStart('.');
        if (result.Length == 0)
        {
            result = "catalog.json";
        }
        return result.Length > 120 ? result[^120..] : result;
    }

    public string CatalogPath(string source) => Path.Combine(Folder, CatalogFileName(source));

    public string BundlePath(string name)
    {
        if (!IsValidBundleName(name))
        {
            throw new ContentException($"The bundle name '{name}' would leave the content cache; it is refused.");
        }
        string path = Path.GetFullPath(Path.Combine(Folder, name));
        if (!path.StartsWith(Folder + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentException($"The bundle name '{name}' would leave the content cache; it is refused.");
        }
        return path;
    }

    public bool Has(BundleInfo bundle)
    {
        var file = new FileInfo(BundlePath(bundle.Name));
        return file.Exists && file.Length == bundle.Size;
    }

    /// <summary>A fresh temporary file for a download into the cache, removed by the caller if the download fails.</summary>
    public string TemporaryPath(string name) => Path.Combine(Folder, $".{name}.{Guid.NewGuid():N}{TemporarySuffix}");

    /// <summary>Removes the temporary files of downloads a previous run did not finish.</summary>
    public void RemoveLeftovers()
    {
        if (!Directory.Exists(Folder))
        {
            return;
        }
        foreach (string leftover in Directory.EnumerateFiles(Folder, "*" + TemporarySuffix))
        {
            File.Delete(leftover);
        }
    }

    /// <summary>Removes bundles that are not in <paramref name="keep"/>, oldest first, until <paramref name="bytes"/> more fit under <paramref name="limit"/>.</summary>
    public void MakeRoom(long bytes, long limit, IReadOnlySet<string> keep)
    {
        Directory.CreateDirectory(Folder);
        List<FileInfo> bundles = [.. new DirectoryInfo(Folder).EnumerateFiles("*.bundle").OrderBy(f => f.LastWriteTimeUtc).ThenBy(f => f.Name, StringComparer.Ordinal)];
        long used = bundles.Sum(f => f.Length);
        foreach (FileInfo stale in bundles.Where(f => !keep.Contains(f.Name)))
        {
            if (used + bytes <= limit)
            {
                break;
            }
            used -= stale.Length;
            stale.Delete();
        }
        if (used + bytes > limit)
        {
            throw new ContentException($"The content cache is full: {bytes} more bytes do not fit in its {limit} bytes next to the {used} bytes of current content.");
        }
    }

    /// <summary>Writes a file of the cache through a temporary file and a rename.</summary>
    public void WriteAtomically(string path, ReadOnlySpan<byte> bytes)
    {
        Directory.CreateDirectory(Folder);
        string temporary = TemporaryPath(Path.GetFileName(path));
        try
        {
            File.WriteAllBytes(temporary, bytes.ToArray());
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,150}\\.bundle$")]
    private static partial Regex BundleName();
}
