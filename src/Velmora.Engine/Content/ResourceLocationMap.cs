/*
 * Looks up resource locations by exact, case-sensitive string key. Add fills a list per key in
 * insertion order, and Locate answers from it with a new list, so changing the result leaves the
 * map as it was. A key is stored together with its first location, so no stored list is empty.
 */
namespace Velmora.Engine.Content;

/// <summary>A locator over a fixed map from keys to locations, in the order they were added.</summary>
public sealed class ResourceLocationMap(string locatorId) : IResourceLocator
{
    private readonly Dictionary<string, List<ResourceLocation>> locations = new(StringComparer.Ordinal);

    public string LocatorId { get; } = locatorId ?? throw new ArgumentNullException(nameof(locatorId));

    public IEnumerable<object> Keys => locations.Keys;

    /// <summary>Every location of the map, each once.</summary>
    public IEnumerable<ResourceLocation> Locations => locations.Values.SelectMany(l => l).Distinct();

    public void Add(string key, ResourceLocation location)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(location);
        if (!locations.TryGetValue(key, out List<ResourceLocation>? list))
        {
            locations[key] = list = [];
        }
        // ResourceLocation defines no equality of its own, so only the same instance counts as a
        // duplicate.
        if (!list.Contains(location))
        {
            list.Add(location);
        }
    }

    public bool Locate(object key, Type? type, out IList<ResourceLocation> found)
    {
        if (key is not string name || !locations.TryGetValue(name, out List<ResourceLocation>? list))
        {
            found = [];
            return false;
        }
        if (type is null || type == typeof(object))
        {
            found = [.. list];
            return true;
        }
        // A known key can still fail here: with only string locations, asking for int gives an
        // empty list and false.
        found = [.. list.Where(l => type.IsAssignableFrom(l.ResourceType))];
        return found.Count > 0;
    }

    public override string ToString() => LocatorId;
}
