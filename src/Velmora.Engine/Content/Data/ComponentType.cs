using System.Reflection;
using System.Text.Json.Serialization;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// A registered component type: how to add it to an object and which of its members are data: its public,
/// writable fields not marked [JsonIgnore], base class first, and its scene reactions (fields or properties).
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
                if (property.PropertyType == typeof(SceneEvent) && property.GetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0 && names.Add(property.Name))
                {
                    members.Add(new DataMember(property));
                }
            }
        }
        return [.. members];
    }

    public override string ToString() => Name;
}
