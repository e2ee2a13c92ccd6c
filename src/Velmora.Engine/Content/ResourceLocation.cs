namespace Velmora.Engine.Content;

/// <summary>
/// Where one resource is and how to get it: its primary key (the content address, or a bundle's name), the id
/// its provider reads (a file inside a bundle, an address to download), the provider, the type it yields, the
/// locations it needs first (the bundles that hold it and its dependencies), and provider data (a bundle's size
/// and hash).
/// </summary>
public sealed class ResourceLocation(string primaryKey, string internalId, string providerId, Type resourceType, IReadOnlyList<ResourceLocation>? dependencies = null, object? data = null)
{
    public string PrimaryKey { get; } = primaryKey ?? throw new ArgumentNullException(nameof(primaryKey));

    public string InternalId { get; } = internalId ?? throw new ArgumentNullException(nameof(internalId));

    public string ProviderId { get; } = providerId ?? throw new ArgumentNullException(nameof(providerId));

    public Type ResourceType { get; } = resourceType ?? throw new ArgumentNullException(nameof(resourceType));

    public IReadOnlyList<ResourceLocation> Dependencies { get; } = dependencies ?? [];

    public object? Data { get; } = data;

    public override string ToString() => $"{PrimaryKey} ({InternalId})";
}
