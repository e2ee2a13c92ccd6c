using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Something the character picks up by touching its trigger volume, one of a string laid out together.</summary>
public interface ICollectible
{
    /// <summary>Its place in its string, from 0.</summary>
    int CollectionIndex { set; }

    /// <summary>How many are in its string.</summary>
    int CollectionSize { set; }

    void Collect(GameObject collector);
}
