using Velmora.Engine.Content;

namespace Velmora.Services.RemoteData;

/// <summary>Loads one content catalogue without registering it, and answers which locations a set of labels selects.</summary>
public interface ICatalogHandler
{
    /// <summary>The address the handler reads.</summary>
    string Source { get; }

    /// <summary>The catalogue of the last successful load; null before one.</summary>
    Catalog? Catalog { get; }

    Task<Catalog?> LoadAsync();

    /// <summary>The locations the labels select (all of the catalogue's when <paramref name="filters"/> is null), merged by <paramref name="mergeMode"/>.</summary>
    Task<IList<ResourceLocation>> FilterLocationsAsync(IEnumerable<string>? filters, MergeMode mergeMode);
}
