namespace Velmora.Engine.Content;

/// <summary>Answers where the content for a key lies. Keys are content addresses and labels.</summary>
public interface IResourceLocator
{
    string LocatorId { get; }

    IEnumerable<object> Keys { get; }

    /// <summary>The locations of <paramref name="key"/> whose type is <paramref name="type"/> or derives from it (any type when null).</summary>
    bool Locate(object key, Type? type, out IList<ResourceLocation> locations);
}
