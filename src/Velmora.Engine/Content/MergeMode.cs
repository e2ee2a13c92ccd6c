namespace Velmora.Engine.Content;

/// <summary>How the locations of several keys combine.</summary>
public enum MergeMode
{
    /// <summary>The locations of the first key that has any.</summary>
    None,

    /// <summary>The locations of any key, each once, in order of first appearance.</summary>
    Union,

    /// <summary>The locations every key has, in the first key's order.</summary>
    Intersection,
}
