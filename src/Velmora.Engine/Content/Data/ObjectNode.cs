using System.Numerics;

namespace Velmora.Engine.Content;

/// <summary>One object of a parsed data file. Parents come before their children.</summary>
internal sealed class ObjectNode
{
    public required string Name { get; init; }

    /// <summary>Names from the root down, for error lines.</summary>
    public required string Path { get; init; }

    public int Parent { get; init; } = -1;

    public required string Tag { get; init; }

    public int Layer { get; init; }

    public bool Active { get; init; } = true;

    public Vector3 Position { get; init; }

    public Quaternion Rotation { get; init; } = Quaternion.Identity;

    public Vector3 Scale { get; init; } = Vector3.One;

    public required ComponentNode[] Components { get; init; }
}
