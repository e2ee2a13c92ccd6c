using Velmora.Engine.Content;

namespace Velmora.Services.RemoteData;

/// <summary>Reads the copy of a catalogue that the content system keeps on the device when it updates it.</summary>
public sealed class CachedCatalogHandler : RemoteCatalogHandler
{
    public const string CachedSuffix = "_cached";

    public CachedCatalogHandler(ContentSystem content, string source)
        : base(content, ModifySource(content, source), CachedSuffix)
    {
    }

    /// <summary>Where the on-device copy of the catalogue at <paramref name="source"/> lies: a plain file name in the content cache.</summary>
    public static string ModifySource(ContentSystem content, string source)
    {
        ArgumentNullException.ThrowIfNull(content);
        return content.CachedCatalogPath(source);
    }
}
