namespace Velmora.Engine.Core;

/// <summary>
/// A named recipe for an object tree. The host builds the tree inactive, so every component exists before any
/// lifecycle call, then activates it. Builders only create objects and set component fields.
/// </summary>
public sealed class Template(string name, Action<GameObject> build)
{
    public string Name { get; } = string.IsNullOrWhiteSpace(name) ? throw new ArgumentException("A template needs a name.", nameof(name)) : name;

    internal Action<GameObject> Build { get; } = build ?? throw new ArgumentNullException(nameof(build));

    public override string ToString() => Name;
}
