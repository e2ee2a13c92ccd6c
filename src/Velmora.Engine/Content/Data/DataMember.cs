using System.Reflection;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// One member of a component as data files see it: a public field, a public auto-property, or a scene reaction
/// (a <see cref="SceneEvent"/> field or property whose listeners are filled in).
/// </summary>
public sealed class DataMember
{
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    internal DataMember(FieldInfo field)
    {
        this.field = field;
        Name = field.Name;
        Type = field.FieldType;
        Kind = Type == typeof(SceneEvent) ? DataKind.Reaction : DataKinds.Of(Type);
    }

    internal DataMember(PropertyInfo property, DataKind kind)
    {
        this.property = property;
        Name = property.Name;
        Type = property.PropertyType;
        Kind = kind;
    }

    public string Name { get; }

    public Type Type { get; }

    public DataKind Kind { get; }

    internal object? Get(object component) => field is not null ? field.GetValue(component) : property!.GetValue(component);

    internal void Set(object component, object? value)
    {
        if (field is not null)
        {
            field.SetValue(component, value);
            return;
        }
        if (Kind == DataKind.Reaction)
        {
            throw new InvalidOperationException($"'{Name}' is a scene reaction; its listeners are added, not set.");
        }
        property!.SetValue(component, value);
    }

    public override string ToString() => $"{Name} ({Type.Name}, {Kind})";
}
