using System.Reflection;
using System.Text.Json.Serialization;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// A registered component type: how to add it to an object and which of its members are data: its public,
/// writable fields not marked [JsonIgnore], its public auto-properties with a public setter that hold data (the
/// form members named in upper camel case take), base class first, and its scene reactions (fields or properties).
/// </summary>
public sealed class ComponentType
{
    private static readonly MethodInfo addComponent = typeof(GameObject).GetMethod(nameof(GameObject.AddComponent))!;
    private readonly Dictionary<string, DataMember> membersByName;

    internal ComponentType(Type type)
    {
        Type = type;
        Name = type.FullName!;
        Add = addComponent.MakeGenericMethod(type).CreateDelegate<Func<GameObject, Component>>();
        Members = FindMembers(type);
        membersByName = Members.ToDictionary(m => m.Name, StringComparer.Ordinal);
    }

    /// <summary>The name data files use: the type's full name.</summary>
    public string Name { get; }

    public Type Type { get; }

    public IReadOnlyList<DataMember> Members { get; }

    public bool IsBehaviour => typeof(Behaviour).IsAssignableFrom(Type);

    internal Func<GameObject, Component> Add { get; }

    public bool TryGetMember(string name, out DataMember member) => membersByName.TryGetValue(name, out member!);

    private static DataMember[] FindMembers(Type type)
    {
        var chain = new List<Type>();
        for (Type? at = type; at is not null && at != typeof(Component) && at != typeof(Behaviour); at = at.BaseType)
        {
            chain.Add(at);
        }
        chain.Reverse();
        var members = new List<DataMember>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type level in chain)
        {
            const BindingFlags Declared = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (FieldInfo field in level.GetFields(Declared).OrderBy(f => f.MetadataToken))
            {
                if ((!field.IsInitOnly || field.FieldType == typeof(SceneEvent)) && !field.IsDefined(typeof(JsonIgnoreAttribute)) && names.Add(field.Name))
                {
                    members.Add(new DataMember(field));
                }
            }
            foreach (PropertyInfo property in level.GetProperties(Declared).OrderBy(p => p.MetadataToken))
            {
                if (property.GetIndexParameters().Length > 0 || property.GetMethod is not { IsPublic: true } || property.IsDefined(typeof(JsonIgnoreAttribute)))
                {
                    continue;
                }
                if (property.PropertyType == typeof(SceneEvent) && names.Add(property.Name))
                {
                    members.Add(new DataMember(property, DataKind.Reaction));
                }
                else if (property.SetMethod is { IsPublic: true } && IsAutoProperty(level, property) && DataKinds.Of(property.PropertyType) != DataKind.None && names.Add(property.Name))
                {
                    members.Add(new DataMember(property, DataKinds.Of(property.PropertyType)));
                }
            }
        }
        return [.. members];
    }

    // Only a property the compiler backs with a field of its own holds a value; others compute theirs.
    private static bool IsAutoProperty(Type level, PropertyInfo property) =>
        level.GetField($"<{property.Name}>k__BackingField", BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.DeclaredOnly) is not null;

    public override string ToString() => Name;
}
