using System.Collections.Concurrent;
using System.Reflection;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// The component registry of the content system: the component types a data file may name, by full type name,
/// and the plain data-asset types a catalogue may list. Only registered types are ever created from data, so a
/// file cannot make the game build anything else. The engine's own components are registered from the start.
/// </summary>
public sealed class ContentTypes
{
    private readonly ConcurrentDictionary<string, ComponentType> components = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<Type, ComponentType> componentsByType = new();
    private readonly ConcurrentDictionary<string, Type> dataAssets = new(StringComparer.Ordinal);

    internal ContentTypes()
    {
        RegisterComponents(typeof(Component).Assembly);
    }

    /// <summary>Registers every public, concrete component type of <paramref name="assembly"/> that has a public parameterless constructor.</summary>
    public void RegisterComponents(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        foreach (Type type in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
        {
            if (IsCreatable(type))
            {
                RegisterComponent(type);
            }
        }
    }

    public void RegisterComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
        {
            throw new ArgumentException($"'{type}' is not a concrete component type with a public parameterless constructor.", nameof(type));
        }
        var entry = new ComponentType(type);
        ComponentType registered = components.GetOrAdd(entry.Name, entry);
        if (registered.Type != type)
        {
            throw new ArgumentException($"Another component type is already registered as '{entry.Name}'.", nameof(type));
        }
        componentsByType.TryAdd(type, registered);
    }

    /// <summary>Registers a plain data-asset type (public fields, a public parameterless constructor) under its full name.</summary>
    public void RegisterData<T>() where T : class, new()
    {
        string name = typeof(T).FullName!;
        if (!dataAssets.TryAdd(name, typeof(T)) && dataAssets[name] != typeof(T))
        {
            throw new ArgumentException($"Another data-asset type is already registered as '{name}'.");
        }
    }

    public bool TryGetComponent(string name, out ComponentType type) => components.TryGetValue(name, out type!);

    public bool TryGetComponent(Type type, out ComponentType componentType) => componentsByType.TryGetValue(type, out componentType!);

    public bool TryGetData(string name, out Type type) => dataAssets.TryGetValue(name, out type!);

    public bool IsDataType(Type type) => type.FullName is { } name && dataAssets.TryGetValue(name, out Type? found) && found == type;

    private static bool IsCreatable(Type type) =>
        typeof(Component).IsAssignableFrom(type)
        && type != typeof(Transform)
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && type.GetConstructor(Type.EmptyTypes) is { IsPublic: true };
}
