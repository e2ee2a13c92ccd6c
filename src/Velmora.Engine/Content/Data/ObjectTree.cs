/*
 * Reads a JSON data file into a checked, flat list of object nodes that can be built later. Parse
 * opens the document and hands its root to a Parser, which goes through objects, components and
 * members in file order. References may name later objects, and records may contain references, so
 * both are queued and checked once the object list is complete. That last step also collects the
 * addresses used inside records. The JSON document is disposed when parsing ends, so nodes keep
 * decoded values or copied bytes, not JSON elements.
 */
using System.Numerics;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// A template or scene read from its data file (JSON): objects in order, parents first, each with its name, tag,
/// layer, active switch, local placement and components; component members hold values, references to objects
/// and components of the same file, and content addresses. Parsing checks everything that can be checked without
/// building (types, members, values, references), so a bad file fails when it is loaded, with a message naming
/// the file, the object and the member. Parsing touches no engine state and may run on any thread.
/// </summary>
public sealed partial class ObjectTree
{
    /// <summary>The version of the file format this build reads and writes.</summary>
    public const int Format = 1;

    /// <summary>
    /// Private, so a tree is made by the Parser after its checks; building relies on that and does
    /// not repeat them.
    /// </summary>
    private ObjectTree(string fileName, ObjectTreeKind kind, string name, ObjectNode[] objects, string[] addresses)
    {
        FileName = fileName;
        Kind = kind;
        Name = name;
        Objects = objects;
        Addresses = addresses;
    }

    public string FileName { get; }

    public ObjectTreeKind Kind { get; }

    /// <summary>The template's name (its root object's) or the scene's name.</summary>
    public string Name { get; }

    /// <summary>The content addresses the file refers to, each once, in order of first use.</summary>
    public IReadOnlyList<string> Addresses { get; }

    public int ObjectCount => Objects.Length;

    internal ObjectNode[] Objects { get; }

    /// <summary>
    /// Throws ContentDataException for bad content and ArgumentNullException for a null name or
    /// registry. The file name is used for messages and is not opened.
    /// </summary>
    public static ObjectTree Parse(ReadOnlyMemory<byte> json, string fileName, ContentTypes types)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(types);
        try
        {
            using var document = JsonDocument.Parse(json, new JsonDocumentOptions { MaxDepth = 64 });
            return new Parser(fileName, types).Parse(document.RootElement);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            // Reader errors that carry no file name end here: a format of 1.5 makes GetInt32 throw
            // a FormatException, for example.
            throw new ContentDataException($"{fileName}: not a readable data file: {e.Message}", e);
        }
    }

    /// <summary>
    /// Holds the state of one parse; the lists only grow, so a second file needs a new Parser.
    /// </summary>
    private sealed class Parser(string fileName, ContentTypes types)
    {
        /// <summary>
        /// Filled without repeats: addresses held directly by members first, then those found
        /// inside records when the deferred values are checked.
        /// </summary>
        private readonly List<string> addresses = [];
        /// <summary>
        /// Values that can be checked only with the full object list, kept with their owner for the
        /// error message.
        /// </summary>
        private readonly List<(int Object, ComponentNode Component, MemberValue Value)> deferred = [];
        private ObjectNode[] objects = [];

        public ObjectTree Parse(JsonElement root)
        {
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail("the file is not a JSON object");
            }
            // Tested before anything else is read, so a file of another version fails with this
            // message and not on some member.
            int format = Required(root, "format", JsonValueKind.Number).GetInt32();
            if (format != Format)
            {
                throw Fail($"format {format} is not the format {Format} this build reads");
            }
            ObjectTreeKind kind = Required(root, "kind", JsonValueKind.String).GetString() switch
            {
                "template" => ObjectTreeKind.Template,
                "scene" => ObjectTreeKind.Scene,
                string other => throw Fail($"'{other}' is not a kind of data file (template or scene)"),
                null => throw Fail("it has no kind"),
            };
            string name = NonEmpty(Required(root, "name", JsonValueKind.String).GetString(), "name");
            JsonElement list = Required(root, "objects", JsonValueKind.Array);
            objects = new ObjectNode[list.GetArrayLength()];
            int index = 0;
            foreach (JsonElement element in list.EnumerateArray())
            {
                objects[index] = ParseObject(element, index, kind);
                index++;
            }
            // A scene may be empty, but building a template needs object 0 to stand for the host's
            // root.
            if (kind == ObjectTreeKind.Template && objects.Length == 0)
            {
                throw Fail("a template needs its root object");
            }
            // Runs after the loop because object 0 may refer to object 5, which has no node until
            // then.
            foreach ((int objectIndex, ComponentNode component, MemberValue value) in deferred)
            {
                Check(objectIndex, component, value);
            }
            return new ObjectTree(fileName, kind, name, objects, [.. addresses]);
        }

        private ObjectNode ParseObject(JsonElement element, int index, ObjectTreeKind kind)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"object {index} is not a JSON object");
            }
            string name = NonEmpty(Required(element, "name", JsonValueKind.String, $"object {index}").GetString(), $"object {index}'s name");
            int parent = -1;
            if (element.TryGetProperty("parent", out JsonElement parentElement))
            {
                // A parent that is not a whole number becomes -2, which the range test refuses; -1
                // stands for no parent and may not be written in the file. Object 3 can name 0, 1
                // or 2, so a cycle cannot arise.
                parent = parentElement.ValueKind == JsonValueKind.Number && parentElement.TryGetInt32(out int p) ? p : -2;
                if (parent < 0 || parent >= index)
                {
                    throw Fail($"object {index} '{name}' names a parent that is not an earlier object of the file");
                }
            }
            // Both sides must agree: object 0 is the root and has no parent, later ones have one.
            // Object 2 without a parent gives false != true and fails. A scene may have several
            // roots.
            if (kind == ObjectTreeKind.Template && (index == 0) != (parent < 0))
            {
                throw Fail($"object {index} '{name}': a template has exactly one root, its first object");
            }
            string path = parent < 0 ? name : objects[parent].Path + "/" + name;
            string where = $"object '{path}'";
            string tag = element.TryGetProperty("tag", out JsonElement tagElement) ? NonEmpty(AsString(tagElement, where + " tag"), where + " tag") : Tags.Untagged;
            int layer = element.TryGetProperty("layer", out JsonElement layerElement) ? Number(layerElement, where + " layer") : 0;
            if (layer is < 0 or >= Layers.Count)
            {
                throw Fail($"{where}: layer {layer} is not between 0 and {Layers.Count - 1}");
            }
            var components = new List<ComponentNode>();
            if (element.TryGetProperty("components", out JsonElement list))
            {
                if (list.ValueKind != JsonValueKind.Array)
                {
                    throw Fail($"{where}: components are an array");
                }
                foreach (JsonElement component in list.EnumerateArray())
                {
                    components.Add(ParseComponent(component, index, where));
                }
            }
            // Catches misspelt names: 'postion' would otherwise be ignored and the object would
            // sit at its default place.
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.Name is not ("name" or "parent" or "tag" or "layer" or "active" or "position" or "rotation" or "scale" or "components"))
                {
                    throw Fail($"{where}: an object has no '{property.Name}'");
                }
            }
            // The defaults here must match the values ObjectTreeWriter leaves out, or a written
            // tree would read back changed.
            return new ObjectNode
            {
                Name = name,
                Path = path,
                Parent = parent,
                Tag = tag,
                Layer = layer,
                Active = !element.TryGetProperty("active", out JsonElement active) || Bool(active, where + " active"),
                Position = Value(element, "position", Vector3.Zero, where),
                Rotation = Value(element, "rotation", Quaternion.Identity, where),
                Scale = Value(element, "scale", Vector3.One, where),
                Components = [.. components],
            };
        }

        /// <summary>
        /// Resolves the type first, since it decides whether an enabled switch is allowed and which
        /// fields exist. An absent fields object leaves the members as the new component has them.
        /// </summary>
        private ComponentNode ParseComponent(JsonElement element, int objectIndex, string where)
        {
            if (element.ValueKind != JsonValueKind.Object)
            {
                throw Fail($"{where}: a component is a JSON object");
            }
            string typeName = NonEmpty(Required(element, "type", JsonValueKind.String, where).GetString(), where + " component type");
            if (!types.TryGetComponent(typeName, out ComponentType type))
            {
                throw Fail($"{where}: '{typeName}' is not a registered component type");
            }
            where = $"{where} {type.Type.Name}";
            bool enabled = true;
            if (element.TryGetProperty("enabled", out JsonElement enabledElement))
            {
                // Building casts the component to Behaviour to switch it off, so the switch is
                // refused on other types here.
                if (!type.IsBehaviour)
                {
                    throw Fail($"{where}: only behaviours have an enabled switch");
                }
                enabled = Bool(enabledElement, where + " enabled");
            }
            var members = new List<MemberValue>();
            if (element.TryGetProperty("fields", out JsonElement fields))
            {
                if (fields.ValueKind != JsonValueKind.Object)
                {
                    throw Fail($"{where}: fields are a JSON object");
                }
                foreach (JsonProperty field in fields.EnumerateObject())
                {
                    // Members of kind None are known to the type but hold no data, so naming one
                    // fails like an unknown name.
                    if (!type.TryGetMember(field.Name, out DataMember member) || member.Kind == DataKind.None)
                    {
                        throw Fail($"{where}: '{field.Name}' is not a data member of {type.Name}");
                    }
                    members.Add(ParseMember(member, field.Value, $"{where}.{member.Name}"));
                }
            }
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.Name is not ("type" or "enabled" or "fields"))
                {
                    throw Fail($"{where}: a component has no '{property.Name}'");
                }
            }
            var parsed = new ComponentNode { Type = type, Enabled = enabled, Members = [.. members] };
            foreach (MemberValue value in parsed.Members)
            {
                // Null values need no check: they have no target or JSON to examine. The null test
                // applies to the three kinds alike, as the pattern binds before &&.
                if (value.Member.Kind is DataKind.Reference or DataKind.Record or DataKind.Reaction && !value.IsNull)
                {
                    deferred.Add((objectIndex, parsed, value));
                }
            }
            return parsed;
        }

        /// <summary>
        /// Decodes one member as far as it can be without the other objects. Value and Address
        /// members are finished here; references still need a range and type check, and records and
        /// reactions are kept as JSON.
        /// </summary>
        private MemberValue ParseMember(DataMember member, JsonElement value, string where)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                // A non-nullable value type cannot hold null, while int? can. A reaction is filled
                // in place when built, so null has no meaning for it.
                if (member.Kind == DataKind.Reaction || (member.Type.IsValueType && Nullable.GetUnderlyingType(member.Type) is null))
                {
                    throw Fail($"{where}: cannot be null");
                }
                return new MemberValue { Member = member, IsNull = true };
            }
            try
            {
                switch (member.Kind)
                {
                    case DataKind.Value:
                        // Decoded once, so a class instance here is shared by the objects built
                        // from the tree.
                        return new MemberValue { Member = member, Value = value.Deserialize(member.Type, DataJson.Options) };
                    case DataKind.Reference:
                    {
                        // A new reader stands before the first token; Read moves it onto the value
                        // that ReadReference expects.
                        var reader = new Utf8JsonReader(Raw(value));
                        reader.Read();
                        (int objectIndex, int? componentIndex) = DataJson.ReadReference(ref reader);
                        return new MemberValue { Member = member, Object = objectIndex, Component = componentIndex };
                    }
                    case DataKind.Address:
                    {
                        var reader = new Utf8JsonReader(Raw(value));
                        reader.Read();
                        string address = DataJson.ReadAddress(ref reader);
                        AddAddress(address);
                        return new MemberValue { Member = member, Address = address };
                    }
                    default:
                        // Records and reactions: the bytes are decoded in Check to find errors and
                        // again at each build.
                        return new MemberValue { Member = member, Json = Raw(value) };
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                throw Fail($"{where}: {e.Message}", e);
            }
        }

        /// <summary>
        /// Validates a queued value by resolving it against the finished object list and discards
        /// the result; a failure names the owning object and member.
        /// </summary>
        private void Check(int objectIndex, ComponentNode component, MemberValue value)
        {
            string where = $"object '{objects[objectIndex].Path}' {component.Type.Type.Name}.{value.Member.Name}";
            try
            {
                if (value.Member.Kind == DataKind.Reference)
                {
                    new CheckContext(this).ResolveReference(value.Object, value.Component, value.Member.Type);
                    return;
                }
                // The context is entered so that references and addresses met while decoding go to
                // CheckContext.
                using (new CheckContext(this).Enter())
                {
                    JsonSerializer.Deserialize(value.Json, value.Member.Kind == DataKind.Reaction ? typeof(SceneEvent) : value.Member.Type, DataJson.Options);
                }
            }
            catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException or NotSupportedException)
            {
                throw Fail($"{where}: {e.Message}", e);
            }
        }

        /// <summary>
        /// Copies the text, so the bytes stay valid after the document is disposed.
        /// </summary>
        private static byte[] Raw(JsonElement value) => System.Text.Encoding.UTF8.GetBytes(value.GetRawText());

        private void AddAddress(string address)
        {
            if (!addresses.Contains(address))
            {
                addresses.Add(address);
            }
        }

        /// <summary>
        /// Component 0 is the Transform, which node.Components leaves out, so 1 maps to
        /// Components[0]. The caller has checked both indices.
        /// </summary>
        private Type TypeAt(int objectIndex, int componentIndex)
        {
            ObjectNode node = objects[objectIndex];
            return componentIndex == 0 ? typeof(Transform) : node.Components[componentIndex - 1].Type.Type;
        }

        private ContentDataException Fail(string message, Exception? inner = null) => new($"{fileName}: {message}", inner);

        /// <summary>
        /// Returns the property only if its kind matches; a wrong kind and absence share one
        /// message. where is null for properties of the file itself.
        /// </summary>
        private JsonElement Required(JsonElement element, string name, JsonValueKind kind, string? where = null)
        {
            if (!element.TryGetProperty(name, out JsonElement value) || value.ValueKind != kind)
            {
                throw Fail($"{(where is null ? "" : where + ": ")}'{name}' is missing or not a {kind.ToString().ToLowerInvariant()}");
            }
            return value;
        }

        private string NonEmpty(string? text, string what) => string.IsNullOrWhiteSpace(text) ? throw Fail($"the {what} is empty") : text;

        private string AsString(JsonElement element, string what) => element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Fail($"the {what} is not text");

        private int Number(JsonElement element, string what) => element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out int value) ? value : throw Fail($"the {what} is not a whole number");

        private bool Bool(JsonElement element, string what) => element.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail($"the {what} is not true or false"),
        };

        /// <summary>
        /// Only an absent property gives the fallback; a present but unreadable one fails.
        /// </summary>
        private T Value<T>(JsonElement element, string name, T fallback, string where)
        {
            if (!element.TryGetProperty(name, out JsonElement value))
            {
                return fallback;
            }
            try
            {
                T parsed = value.Deserialize<T>(DataJson.Options)!;
                // The squared length must exceed 1e-6, a length of 0.001. (0, 0, 0, 2) has 4 and
                // passes without being normalised; an all-zero or NaN rotation is refused.
                if (parsed is Quaternion rotation && !(float.IsFinite(rotation.LengthSquared()) && rotation.LengthSquared() > 1e-6f))
                {
                    throw new JsonException("a rotation is a quaternion of non-zero, finite length");
                }
                return parsed;
            }
            catch (JsonException e)
            {
                throw Fail($"{where} {name}: {e.Message}", e);
            }
        }

        // Checks references against the file's objects and component types, and collects the addresses records use.
        private sealed class CheckContext(Parser parser) : DataContext
        {
            /// <summary>
            /// Returns null when the reference is valid, as no live object exists yet; a bad one
            /// throws, and Check adds the place.
            /// </summary>
            public override object? ResolveReference(int objectIndex, int? componentIndex, Type expected)
            {
                if (objectIndex < 0 || objectIndex >= parser.objects.Length)
                {
                    throw new JsonException($"object {objectIndex} is not an object of this file");
                }
                ObjectNode target = parser.objects[objectIndex];
                if (componentIndex is not { } index)
                {
                    return expected.IsAssignableFrom(typeof(GameObject)) ? null : throw new JsonException($"'{target.Path}' is an object, not a {expected.Name}");
                }
                // An index equal to Length is allowed because the Transform takes 0: with two
                // components the valid indices are 0, 1 and 2.
                if (index < 0 || index > target.Components.Length)
                {
                    throw new JsonException($"'{target.Path}' has no component {index}");
                }
                Type found = parser.TypeAt(objectIndex, index);
                return expected.IsAssignableFrom(found) ? null : throw new JsonException($"component {index} of '{target.Path}' is a {found.Name}, not a {expected.Name}");
            }

            /// <summary>
            /// Only records the address; whether a template exists for it is found out when
            /// building.
            /// </summary>
            public override Template? ResolveAddress(string address)
            {
                parser.AddAddress(address);
                return null;
            }
        }
    }
}
