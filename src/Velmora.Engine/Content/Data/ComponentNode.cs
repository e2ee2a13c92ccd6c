namespace Velmora.Engine.Content;

/// <summary>One component of a parsed object: its type, its enabled switch and the values of its data members.</summary>
internal sealed class ComponentNode
{
    public required ComponentType Type { get; init; }

    public bool Enabled { get; init; } = true;

    public required MemberValue[] Members { get; init; }
}
