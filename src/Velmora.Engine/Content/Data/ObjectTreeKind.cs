namespace Velmora.Engine.Content;

/// <summary>What a data file of objects describes.</summary>
public enum ObjectTreeKind
{
    /// <summary>One object tree under a single root, built as often as it is instantiated.</summary>
    Template,

    /// <summary>The root objects of a scene, built when the scene loads.</summary>
    Scene,
}
