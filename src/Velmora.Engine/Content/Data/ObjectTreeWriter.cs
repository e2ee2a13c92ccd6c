/*
 * Turns live objects into the JSON that ObjectTree.Parse reads. Both public methods go through
 * Write, which works in two steps: Collect numbers the live objects and components depth first,
 * then the objects are written in that order. Numbering comes first because a member may refer to
 * an object written later. While writing, the entered context turns references into those numbers
 * and templates into addresses, and a reference outside the collected objects fails.
 */
using System.Buffers;
using System.Numerics;
using System.Text.Json;
using Velmora.Engine.Core;

namespace Velmora.Engine.Content;

/// <summary>
/// Writes live object trees as data files: a template's tree from its root, or a scene's root objects. Every
/// component must be of a registered type; members that are not data must be empty; references must stay inside
/// the file; templates are written by the content address <c>addressOf</c> gives them.
/// </summary>
public static class ObjectTreeWriter
{
    /// <summary>
    /// The root is written without a parent even if it has one, and its placement stays the local
    /// one. addresses, when given, receives the content addresses of the templates the members use.
    /// </summary>
    public static byte[] WriteTemplate(GameObject root, ContentTypes types, Func<Template, string?> addressOf, ICollection<string>? addresses = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        return Write(ObjectTreeKind.Template, root.Name, [root], types, addressOf, addresses);
    }

    /// <summary>
    /// The order of roots becomes the file order, with each root's descendants directly after it.
    /// </summary>
    public static byte[] WriteScene(string name, IReadOnlyList<GameObject> roots, ContentTypes types, Func<Template, string?> addressOf, ICollection<string>? addresses = null)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(roots);
        return Write(ObjectTreeKind.Scene, name, roots, types, addressOf, addresses);
    }

    private static byte[] Write(ObjectTreeKind kind, string name, IReadOnlyList<GameObject> roots, ContentTypes types, Func<Template, string?> addressOf, ICollection<string>? addresses)
    {
        ArgumentNullException.ThrowIfNull(types);
        ArgumentNullException.ThrowIfNull(addressOf);
        var context = new WriteContext(name, types, addressOf, addresses);
        foreach (GameObject root in roots)
        {
            context.Collect(root, -1);
        }
        var buffer = new ArrayBufferWriter<byte>(4096);
        // The writer must be disposed before the buffer is read below, as that flushes its last
        // bytes.
        using (var writer = new Utf8JsonWriter(buffer, DataJson.WriterOptions))
        using (context.Enter())
        {
            writer.WriteStartObject();
            writer.WriteNumber("format", ObjectTree.Format);
            writer.WriteString("kind", kind == ObjectTreeKind.Template ? "template" : "scene");
            writer.WriteString("name", name);
            writer.WriteStartArray("objects");
            for (int i = 0; i < context.Objects.Count; i++)
            {
                context.WriteObject(writer, i, isTemplateRoot: kind == ObjectTreeKind.Template && i == 0);
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    private sealed class WriteContext(string fileName, ContentTypes types, Func<Template, string?> addressOf, ICollection<string>? addresses) : DataContext
    {
        private readonly Dictionary<GameObject, int> objectIndices = [];
        private readonly Dictionary<Component, (int Object, int Component)> componentIndices = [];
        private readonly List<int> parents = [];
        private readonly List<string> paths = [];
        /// <summary>
        /// Place of the object being written, set by WriteObject and read by the component and
        /// member methods for their messages.
        /// </summary>
        private string where = "";

        public List<GameObject> Objects { get; } = [];

        /// <summary>
        /// Adds the object before its children, so a parent has the smaller index, as the parser
        /// demands. A root A with children B and C, B having a child D, gives A 0, B 1, D 2, C 3.
        /// </summary>
        public void Collect(GameObject gameObject, int parent)
        {
            int index = Objects.Count;
            Objects.Add(gameObject);
            parents.Add(parent);
            paths.Add(parent < 0 ? gameObject.Name : paths[parent] + "/" + gameObject.Name);
            objectIndices[gameObject] = index;
            int componentIndex = 0;
            foreach (Component component in gameObject.Components)
            {
                if (!component.IsDestroyed)
                {
                    // Destroyed components take no number, just as WriteObject leaves them out;
                    // the two tests must stay the same. The reader takes 0 as the Transform, so
                    // the Transform has to come first in Components.
                    componentIndices[component] = (index, componentIndex++);
                }
            }
            foreach (Transform child in gameObject.Transform.Children)
            {
                if (!child.GameObject.IsDestroyed)
                {
                    Collect(child.GameObject, index);
                }
            }
        }

        /// <summary>
        /// Properties at the parser's default are left out, so the two sets of defaults must change
        /// together.
        /// </summary>
        public void WriteObject(Utf8JsonWriter writer, int index, bool isTemplateRoot)
        {
            GameObject gameObject = Objects[index];
            where = $"object '{paths[index]}'";
            Transform transform = gameObject.Transform;
            writer.WriteStartObject();
            writer.WriteString("name", gameObject.Name);
            if (parents[index] >= 0)
            {
                writer.WriteNumber("parent", parents[index]);
            }
            if (gameObject.Tag != Tags.Untagged)
            {
                writer.WriteString("tag", gameObject.Tag);
            }
            if (gameObject.Layer != 0)
            {
                writer.WriteNumber("layer", gameObject.Layer);
            }
            // Building ignores the switch on a template's root, so it is not written there.
            if (!gameObject.ActiveSelf && !isTemplateRoot)
            {
                writer.WriteBoolean("active", false);
            }
            WriteIfNot(writer, "position", transform.LocalPosition, Vector3.Zero);
            WriteIfNot(writer, "rotation", transform.LocalRotation, Quaternion.Identity);
            WriteIfNot(writer, "scale", transform.LocalScale, Vector3.One);
            writer.WriteStartArray("components");
            foreach (Component component in gameObject.Components)
            {
                if (component is not Transform && !component.IsDestroyed)
                {
                    WriteComponent(writer, component);
                }
            }
            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        /// <summary>
        /// Uses the numbers of Collect; a destroyed component or an object outside the roots has
        /// none and fails. WriteMember catches the exception and adds the place.
        /// </summary>
        public override void WriteReference(Utf8JsonWriter writer, object target)
        {
            if (target is GameObject gameObject && objectIndices.TryGetValue(gameObject, out int objectIndex))
            {
                DataJson.WriteReference(writer, objectIndex, null);
                return;
            }
            if (target is Component component && componentIndices.TryGetValue(component, out (int Object, int Component) at))
            {
                DataJson.WriteReference(writer, at.Object, at.Component);
                return;
            }
            throw new ContentDataException($"it refers to '{target}', which is not part of this file");
        }

        public override string AddressOf(Template template)
        {
            string address = addressOf(template) ?? throw new ContentDataException($"it uses the template '{template.Name}', which has no content address");
            // Added once per use, so a list can receive repeats while a set does not.
            addresses?.Add(address);
            return address;
        }

        private static void WriteIfNot<T>(Utf8JsonWriter writer, string name, T value, T skipped) where T : IEquatable<T>
        {
            if (!value.Equals(skipped))
            {
                writer.WritePropertyName(name);
                JsonSerializer.Serialize(writer, value, DataJson.Options);
            }
        }

        private void WriteComponent(Utf8JsonWriter writer, Component component)
        {
            if (!types.TryGetComponent(component.GetType(), out ComponentType type))
            {
                throw new ContentDataException($"{fileName}: {where}: '{component.GetType().FullName}' is not a registered component type");
            }
            writer.WriteStartObject();
            writer.WriteString("type", type.Name);
            if (component is Behaviour { Enabled: false })
            {
                writer.WriteBoolean("enabled", false);
            }
            writer.WriteStartObject("fields");
            // Data members are written even at their default values, apart from an empty reaction,
            // so reading does not depend on what a new component starts with.
            foreach (DataMember member in type.Members)
            {
                WriteMember(writer, component, member);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        private void WriteMember(Utf8JsonWriter writer, Component component, DataMember member)
        {
            object? value = member.Get(component);
            string at = $"{fileName}: {where} {component.GetType().Name}.{member.Name}";
            if (member.Kind == DataKind.None)
            {
                // A member that is not data may hold only null or the default of its value type:
                // an int of 0 passes, 5 fails, and so does an empty list, since it is not null.
                if (value is not null && !(member.Type.IsValueType && value.Equals(Activator.CreateInstance(member.Type))))
                {
                    throw new ContentDataException($"{at}: it holds a {value.GetType().Name}, which is run-time state, not data");
                }
                return;
            }
            // Left out, so building adds no listeners to the event the new component holds.
            if (member.Kind == DataKind.Reaction && value is SceneEvent { Listeners.Count: 0 })
            {
                return;
            }
            writer.WritePropertyName(member.Name);
            if (value is null)
            {
                writer.WriteNullValue();
                return;
            }
            try
            {
                // The declared type is passed because the reader decodes with that same type; a
                // reaction goes as SceneEvent on both sides.
                JsonSerializer.Serialize(writer, value, member.Kind == DataKind.Reaction ? typeof(SceneEvent) : member.Type, DataJson.Options);
            }
            catch (Exception e) when (e is ContentDataException or JsonException or NotSupportedException or InvalidOperationException)
            {
                // Puts the file, object and member in front of messages that lack them, such as
                // those of WriteReference and AddressOf.
                throw new ContentDataException($"{at}: {e.Message}", e);
            }
        }
    }
}
