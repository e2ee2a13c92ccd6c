/*
 * Finds where content lies without loading any of it, so the handles it returns carry only a list.
 * The single-key call goes through the multi-key one, which runs Merge as an operation body over
 * LocateAll's result for each key.
 */
namespace Velmora.Engine.Content;

public sealed partial class ContentSystem
{
    /// <summary>The locations of a key, from every registered locator, each once.</summary>
    public ContentOperation<IList<ResourceLocation>> LoadResourceLocationsAsync(object key, Type? type = null) =>
        LoadResourceLocationsAsync([key], MergeMode.None, type);

    /// <summary>The locations of several keys (addresses or labels), merged by <paramref name="mode"/>, from every registered locator.</summary>
    public ContentOperation<IList<ResourceLocation>> LoadResourceLocationsAsync(IEnumerable<object> keys, MergeMode mode, Type? type = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        // Copied at the call because Run may post the body to a later drain; changes the caller
        // makes to its sequence meanwhile have no effect.
        object[] list = [.. keys];
        return Run<IList<ResourceLocation>>($"locate {string.Join(", ", list)}", _ => Task.FromResult(Merge(list, mode, type)));
    }

    /// <summary>
    /// If two keys find [a, b] and [b, c], Union gives [a, b, c], Intersection [b], and the default
    /// case [a, b], the first non-empty result.
    /// </summary>
    private IList<ResourceLocation> Merge(object[] keys, MergeMode mode, Type? type)
    {
        var merged = new List<ResourceLocation>();
        for (int i = 0; i < keys.Length; i++)
        {
            List<ResourceLocation> found = [.. LocateAll(keys[i], type)];
            switch (mode)
            {
                case MergeMode.Union:
                    merged.AddRange(found.Where(l => !merged.Contains(l)));
                    break;
                case MergeMode.Intersection:
                    // The first key seeds the list; filtering from an empty list would leave it
                    // empty.
                    if (i == 0)
                    {
                        merged.AddRange(found);
                    }
                    else
                    {
                        merged.RemoveAll(l => !found.Contains(l));
                    }
                    break;
                default:
                    if (found.Count > 0)
                    {
                        return found;
                    }
                    break;
            }
        }
        return merged;
    }
}
