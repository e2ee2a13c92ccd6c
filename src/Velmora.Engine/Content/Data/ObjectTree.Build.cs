/*
 * Turns a parsed tree into live objects, either under a root the host supplies (a template) or as
 * new objects of a scene. Both public entry points check the tree's kind and end in the same
 * private build, which runs two passes: the first creates the objects with their components, the
 * second sets the component members. References may point forward in the file, so no member is set
 * before the last object exists. A build context resolves indices and content addresses during the
 * second pass.
 */
using System.Text.Json;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Content;

public sealed partial class ObjectTree
{
    /// <summary>
    /// A template that builds this tree under the root the host makes for it. <paramref name="resolveAddress"/>
    /// gives the template at each content address of <see cref="Addresses"/>.
    /// </summary>
    public Template ToTemplate(Func<string, Template?> resolveAddress)
    {
        ArgumentNullException.ThrowIfNull(resolveAddress);
        if (Kind != ObjectTreeKind.Template)
        {
            throw new InvalidOperationException($"{FileName} holds a scene, not a template.");
        }
        // The lambda runs when the template is built, not here, so an address that resolveAddress
        // can't supply fails at that time. The parsed nodes are shared by the builds and must stay
        // unchanged.
        return new Template(Name, root => Build(root.Host, root, resolveAddress));
    }

    /// <summary>Builds the scene's root objects where the host puts new objects (the scene being loaded).</summary>
    public void BuildScene(EngineHost host, Func<string, Template?> resolveAddress)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(resolveAddress);
        if (Kind != ObjectTreeKind.Scene)
        {
            throw new InvalidOperationException($"{FileName} holds a template, not a scene.");
        }
        // With no root passed in, object 0 is created like the others and its inactive switch is
        // honoured.
        Build(host, null, resolveAddress);
    }

    /// <summary>
    /// Relies on the checks of Parse: parent indices point to earlier objects and references lie in
    /// range, so neither is tested again here.
    /// </summary>
    private void Build(EngineHost host, GameObject? root, Func<string, Template?> resolveAddress)
    {
        var built = new GameObject[Objects.Length];
        // Row i holds the Transform at 0 and the node's components from 1, the numbering
        // references use: component 2 of an object is its node's Components[1].
        var components = new Component[Objects.Length][];
        for (int i = 0; i < Objects.Length; i++)
        {
            ObjectNode node = Objects[i];
            GameObject gameObject = i == 0 && root is not null ? root : new GameObject(node.Name, host);
            if (node.Parent >= 0)
            {
                // The parent has a smaller index, so its entry in built is filled. The local
                // placement is set after this and is taken relative to the parent.
                gameObject.Transform.SetParent(built[node.Parent].Transform, worldPositionStays: false);
            }
            gameObject.Tag = node.Tag;
            gameObject.Layer = node.Layer;
            gameObject.Transform.SetLocalPlacement(node.Position, node.Rotation, node.Scale);
            // A template's root is activated by the host once built.
            if (!node.Active && !(i == 0 && root is not null))
            {
                gameObject.SetActive(false);
            }
            built[i] = gameObject;
            var added = new Component[node.Components.Length + 1];
            added[0] = gameObject.Transform;
            for (int c = 0; c < node.Components.Length; c++)
            {
                ComponentNode component = node.Components[c];
                Component instance = component.Type.Add(gameObject);
                if (!component.Enabled)
                {
                    ((Behaviour)instance).Enabled = false;
                }
                added[c + 1] = instance;
            }
            components[i] = added;
        }
        var context = new BuildContext(built, components, resolveAddress);
        using DataContext.Scope scope = context.Enter();
        for (int i = 0; i < Objects.Length; i++)
        {
            ObjectNode node = Objects[i];
            for (int c = 0; c < node.Components.Length; c++)
            {
                Component instance = components[i][c + 1];
                foreach (MemberValue value in node.Components[c].Members)
                {
                    Apply(instance, value, context, node);
                }
            }
        }
    }

    private void Apply(Component instance, MemberValue value, BuildContext context, ObjectNode node)
    {
        DataMember member = value.Member;
        if (value.IsNull)
        {
            member.Set(instance, null);
            return;
        }
        switch (member.Kind)
        {
            case DataKind.Value:
                member.Set(instance, value.Value);
                break;
            case DataKind.Reference:
                member.Set(instance, context.ResolveReference(value.Object, value.Component, member.Type));
                break;
            case DataKind.Address:
                member.Set(instance, context.ResolveAddress(value.Address!));
                break;
            case DataKind.Record:
                // Decoded anew for each object built, so instances do not share a record; the
                // entered context resolves references inside it.
                member.Set(instance, JsonSerializer.Deserialize(value.Json, member.Type, DataJson.Options));
                break;
            case DataKind.Reaction:
                if (member.Get(instance) is not SceneEvent reaction)
                {
                    throw new ContentDataException($"{FileName}: object '{node.Path}' {instance.GetType().Name}.{member.Name} has no scene reaction to fill in.");
                }
                // Listeners are added to the event the component already holds, after those it
                // has; the event itself is not replaced.
                reaction.Listeners.AddRange(JsonSerializer.Deserialize<SceneEvent>(value.Json, DataJson.Options)!.Listeners);
                break;
            default:
                throw new ContentDataException($"{FileName}: object '{node.Path}' {instance.GetType().Name}.{member.Name} is not data.");
        }
    }

    private sealed class BuildContext(GameObject[] objects, Component[][] components, Func<string, Template?> resolveAddress) : DataContext
    {
        /// <summary>
        /// Object 2 with component 0 gives that object's Transform; with no component it gives the
        /// GameObject.
        /// </summary>
        public override object? ResolveReference(int objectIndex, int? componentIndex, Type expected) =>
            componentIndex is { } index ? components[objectIndex][index] : objects[objectIndex];

        public override Template? ResolveAddress(string address) =>
            resolveAddress(address) ?? throw new ContentDataException($"No template is loaded for the content address '{address}'.");
    }
}
