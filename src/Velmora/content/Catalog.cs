using Velmora.Engine.Content;

namespace Velmora.Services.RemoteData;

/// <summary>
/// A loaded catalogue: where it was read from, the locator built from it, and the text of its hash file. Two
/// catalogues are the same when their hashes are equal; a missing hash equals no other.
/// </summary>
public sealed class Catalog(ResourceLocation location, IResourceLocator locator, string? hash)
{
    public readonly ResourceLocation location = location ?? throw new ArgumentNullException(nameof(location));
    public readonly IResourceLocator locator = locator ?? throw new ArgumentNullException(nameof(locator));
    public readonly string? hash = hash;

    public bool IsSameAs(Catalog? other) => hash is not null && other?.hash is not null && string.Equals(hash, other.hash, StringComparison.Ordinal);
}
