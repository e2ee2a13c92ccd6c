/*
 * Decides by reflection whether a type can be stored as data and in which form. Of answers from a
 * cache and calls Classify for a new type. Classify tests the special types first, recurses into
 * elements and arguments, and leaves the remaining types to the struct or class rule. The order of
 * its tests matters, since several types would get another answer from a later one.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora.Engine.Content;

/// <summary>Sorts member types into the data kinds, once per type.</summary>
internal static class DataKinds
{
    /// <summary>
    /// Filled only by Of; types met during recursion are not stored, since their answer can depend
    /// on the depth reached.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, DataKind> known = new();
    private static readonly HashSet<Type> immutable =
    [
        typeof(string), typeof(decimal), typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(AudioClip),
    ];

    /// <summary>
    /// Two threads may classify the same new type at once; both reach the same answer, and the
    /// first one stored is kept.
    /// </summary>
    public static DataKind Of(Type type) => known.TryGetValue(type, out DataKind kind) ? kind : known.GetOrAdd(type, Classify(type, depth: 0));

    private static DataKind Classify(Type type, int depth)
    {
        // Bounds the recursion. An int inside eight nested arrays is reached at depth 8 and
        // accepted; with nine, it yields None, and so does each array around it.
        if (depth > 8)
        {
            return DataKind.None;
        }
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            return Classify(underlying, depth + 1);
        }
        // Must come before the structural rules: string has no parameterless constructor and
        // decimal has private fields, so both would end as None.
        if (type.IsPrimitive || type.IsEnum || immutable.Contains(type))
        {
            return DataKind.Value;
        }
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type))
        {
            return DataKind.Reference;
        }
        if (type == typeof(Template))
        {
            return DataKind.Address;
        }
        // Applies to a SceneEvent nested in another type, such as a list; DataMember marks one
        // held directly by a component as Reaction.
        if (type == typeof(SceneEvent))
        {
            return DataKind.Record;
        }
        // Tested before the class rule because object, for one, has a public parameterless
        // constructor and would pass as a Record.
        if (type == typeof(object) || type.IsInterface || type.IsPointer || type.IsByRef || type.ContainsGenericParameters
            || typeof(Delegate).IsAssignableFrom(type) || typeof(MemberInfo).IsAssignableFrom(type))
        {
            return DataKind.None;
        }
        if (type.IsArray)
        {
            // The array can be changed even when its elements cannot, so int[] is a Record, while
            // int[,] is None.
            return type.GetArrayRank() == 1 && Classify(type.GetElementType()!, depth + 1) != DataKind.None ? DataKind.Record : DataKind.None;
        }
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] arguments = type.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                return Classify(arguments[0], depth + 1) != DataKind.None ? DataKind.Record : DataKind.None;
            }
            if (definition == typeof(Dictionary<,>))
            {
                // Keys must be strings, as they become JSON member names.
                return arguments[0] == typeof(string) && Classify(arguments[1], depth + 1) != DataKind.None ? DataKind.Record : DataKind.None;
            }
            if (!type.IsValueType)
            {
                return DataKind.None;
            }
        }
        return type.IsValueType ? ClassifyStruct(type, depth) : ClassifyClass(type);
    }

    // A struct is data when everything it holds is public: public fields, or auto-properties that can be set.
    private static DataKind ClassifyStruct(Type type, int depth)
    {
        // Private fields are included so that hidden state, which a file could not carry, rules
        // the struct out.
        const BindingFlags Instance = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;
        bool holdsReferences = false;
        bool any = false;
        foreach (FieldInfo field in type.GetFields(Instance))
        {
            bool backing = field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal);
            // The name is cut out between the angle brackets: "<Speed>k__BackingField" has '>' at
            // index 6, so [1..6] gives "Speed".
            if (!field.IsPublic && !(backing && PublicSettable(type, field.Name[1..field.Name.IndexOf('>', StringComparison.Ordinal)])))
            {
                return DataKind.None;
            }
            DataKind kind = Classify(field.FieldType, depth + 1);
            if (kind == DataKind.None)
            {
                return DataKind.None;
            }
            // Set by any kind other than Value, lists included, so that such a struct is decoded
            // afresh for each object.
            holdsReferences |= kind != DataKind.Value;
            any = true;
        }
        if (!any)
        {
            return DataKind.None;
        }
        return holdsReferences ? DataKind.Record : DataKind.Value;
    }

    // A class is data when it can be made empty and filled in: a public parameterless constructor. Its private
    // fields are taken to be caches it rebuilds.
    private static DataKind ClassifyClass(Type type) =>
        !type.IsAbstract && type.GetConstructor(Type.EmptyTypes) is { IsPublic: true } ? DataKind.Record : DataKind.None;

    /// <summary>
    /// A get-only property has no set method and fails; an init accessor counts as a public one.
    /// </summary>
    private static bool PublicSettable(Type type, string propertyName) =>
        type.GetProperty(propertyName, BindingFlags.Public | BindingFlags.Instance) is { SetMethod.IsPublic: true };
}
