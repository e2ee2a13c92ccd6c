/*
 * Flattens both lists of roots into a Tree, depth first, and walks the two in step by index, so
 * that objects at the same index are taken as counterparts. Same checks each pair of objects and
 * their components, and hands field values to Equal, which recurses through records, lists and
 * dictionaries. References are never followed: Equal only checks that both point at the same place
 * in their own tree. Each failure message starts with the path that led to the difference.
 */
using System.Collections;
using System.Reflection;
using System.Text.Json.Serialization;
using Velmora.Engine.Audio;
using Velmora.Engine.Core;

namespace Velmora.Engine.Tests.Content;

/// <summary>
/// Compares two object trees member by member, independently of the data format: names, tags, layers, active
/// switches, local placements, component types and enabled switches, and every public field and scene reaction
/// (except those kept out of data with [JsonIgnore]) of every component, records compared deeply and references compared by their place in their own tree.
/// </summary>
public static class ObjectTreeAssert
{
    /// <summary>
    /// The paths in messages come from the expected tree. With skipRootActive the active switch of
    /// the roots is left out, while that of their descendants is still compared.
    /// </summary>
    public static void Same(IReadOnlyList<GameObject> expected, IReadOnlyList<GameObject> actual, bool skipRootActive = false)
    {
        var left = new Tree(expected);
        var right = new Tree(actual);
        // With equal counts, every index of the left tree is valid in the right one too.
        Assert.Equal(left.Objects.Count, right.Objects.Count);
        for (int i = 0; i < left.Objects.Count; i++)
        {
            GameObject a = left.Objects[i];
            GameObject b = right.Objects[i];
            string at = left.Paths[i];
            Assert.True(a.Name == b.Name, $"{at}: named '{b.Name}'");
            // Equal parent indices in the same depth-first order mean the same shape: a root with
            // children A and B gives -1, 0, 0, while a root with A and B below A gives -1, 0, 1.
            Assert.True(left.Parents[i] == right.Parents[i], $"{at}: parent differs");
            Assert.True(a.Tag == b.Tag, $"{at}: tag '{b.Tag}'");
            Assert.True(a.Layer == b.Layer, $"{at}: layer {b.Layer}");
            if (!(skipRootActive && left.Parents[i] < 0))
            {
                Assert.True(a.ActiveSelf == b.ActiveSelf, $"{at}: active {b.ActiveSelf}");
            }
            Assert.True(a.Transform.LocalPosition == b.Transform.LocalPosition, $"{at}: position {b.Transform.LocalPosition}");
            Assert.True(a.Transform.LocalRotation == b.Transform.LocalRotation, $"{at}: rotation {b.Transform.LocalRotation}");
            Assert.True(a.Transform.LocalScale == b.Transform.LocalScale, $"{at}: scale {b.Transform.LocalScale}");
            List<Component> ca = left.ComponentsOf(a);
            List<Component> cb = right.ComponentsOf(b);
            // Types must match in number and order before the loop below, which indexes and casts
            // the right-hand components by what it finds on the left.
            Assert.True(ca.Select(c => c.GetType()).SequenceEqual(cb.Select(c => c.GetType())), $"{at}: components {string.Join(", ", cb.Select(c => c.GetType().Name))}");
            // The component at index 0 gets only the type check above; switches, fields and
            // reactions are compared from index 1 on.
            for (int c = 1; c < ca.Count; c++)
            {
                string where = $"{at} {ca[c].GetType().Name}";
                if (ca[c] is Behaviour ba)
                {
                    Assert.True(ba.Enabled == ((Behaviour)cb[c]).Enabled, $"{where}: enabled differs");
                }
                // Fields kept out of data on purpose are the component's own business.
                foreach (FieldInfo field in ca[c].GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).Where(f => !f.IsDefined(typeof(JsonIgnoreAttribute))))
                {
                    Equal(field.GetValue(ca[c]), field.GetValue(cb[c]), left, right, $"{where}.{field.Name}", 0);
                }
                // Reactions are found by the exact property type SceneEvent; a component's other
                // properties are not compared.
                foreach (PropertyInfo property in ca[c].GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.PropertyType == typeof(SceneEvent)))
                {
                    Equal(property.GetValue(ca[c]), property.GetValue(cb[c]), left, right, $"{where}.{property.Name}", 0);
                }
            }
        }
    }

    /// <summary>
    /// Settles null and type first, then picks the comparison by kind: references by place,
    /// templates and sounds by their own data, containers item by item, simple values by Equals,
    /// and anything else member by member. The path in at grows with each step down.
    /// </summary>
    private static void Equal(object? a, object? b, Tree left, Tree right, string at, int depth)
    {
        // Every nested step adds one, so records that refer to each other in a circle end in a
        // failed assertion instead of a stack overflow.
        Assert.True(depth < 16, $"{at}: nested too deep to compare");
        if (a is null || b is null)
        {
            Assert.True(a is null && b is null, $"{at}: {a ?? "null"} against {b ?? "null"}");
            return;
        }
        // The casts of b in the cases below rely on this exact match.
        Assert.True(a.GetType() == b.GetType(), $"{at}: a {a.GetType().Name} against a {b.GetType().Name}");
        switch (a)
        {
            case GameObject ga:
                Assert.True(left.IndexOf(ga) == right.IndexOf((GameObject)b), $"{at}: refers to another object");
                return;
            case Component ka:
                Assert.True(left.IndexOf(ka) == right.IndexOf((Component)b), $"{at}: refers to another component");
                return;
            // Only the name is compared, not what the template builds.
            case Template ta:
                Assert.True(ta.Name == ((Template)b).Name, $"{at}: template '{((Template)b).Name}'");
                return;
            case AudioClip clip:
                var other = (AudioClip)b;
                Assert.True(clip.Name == other.Name && clip.SampleRate == other.SampleRate && clip.Samples.SequenceEqual(other.Samples), $"{at}: another sound");
                return;
            case SceneEvent ea:
                Equal(ea.Listeners, ((SceneEvent)b).Listeners, left, right, at + ".Listeners", depth + 1);
                return;
            // Strings need this case: they have no public instance field or settable property, so
            // the member walk at the end would find nothing to compare and let any two pass.
            case string or Delegate:
                Assert.True(a.Equals(b), $"{at}: {a} against {b}");
                return;
            // Equal counts, and every key of one found in the other, mean the same set of keys;
            // the order of entries does not matter.
            case IDictionary da:
                var db = (IDictionary)b;
                Assert.True(da.Count == db.Count, $"{at}: {db.Count} entries");
                foreach (DictionaryEntry entry in da)
                {
                    Assert.True(db.Contains(entry.Key), $"{at}: no '{entry.Key}'");
                    Equal(entry.Value, db[entry.Key], left, right, $"{at}[{entry.Key}]", depth + 1);
                }
                return;
            // Covers arrays as well as lists; here the order counts.
            case IList la:
                var lb = (IList)b;
                Assert.True(la.Count == lb.Count, $"{at}: {lb.Count} items against {la.Count}");
                for (int i = 0; i < la.Count; i++)
                {
                    Equal(la[i], lb[i], left, right, $"{at}[{i}]", depth + 1);
                }
                return;
        }
        Type type = a.GetType();
        // The "or" belongs to the "is" pattern, so both namespaces count for value types only. A
        // float, an enum or a Vector3 is thus compared whole by Equals, with no tolerance.
        if (type.IsPrimitive || type.IsEnum || type.IsValueType && type.Namespace is "System" or "System.Numerics")
        {
            Assert.True(a.Equals(b), $"{at}: {a} against {b}");
            return;
        }
        const BindingFlags Instance = BindingFlags.Public | BindingFlags.Instance;
        foreach (FieldInfo field in type.GetFields(Instance))
        {
            Equal(field.GetValue(a), field.GetValue(b), left, right, $"{at}.{field.Name}", depth + 1);
        }
        // Properties without a public setter are skipped, and so are indexers, which cannot be
        // read without an index.
        foreach (PropertyInfo property in type.GetProperties(Instance).Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0))
        {
            Equal(property.GetValue(a), property.GetValue(b), left, right, $"{at}.{property.Name}", depth + 1);
        }
    }

    /// <summary>
    /// Objects, Parents and Paths share one index: entry i of each describes the same object. A
    /// parent of -1 marks a root.
    /// </summary>
    private sealed class Tree
    {
        public Tree(IReadOnlyList<GameObject> roots)
        {
            foreach (GameObject root in roots)
            {
                Add(root, -1);
            }
        }

        public List<GameObject> Objects { get; } = [];

        public List<int> Parents { get; } = [];

        public List<string> Paths { get; } = [];

        public int IndexOf(GameObject gameObject) => Objects.IndexOf(gameObject);

        /// <summary>
        /// The place of a component is its object's index and its position on that object, so (2,
        /// 1) is the second component of the third object.
        /// </summary>
        public (int, int) IndexOf(Component component) => (Objects.IndexOf(component.GameObject), ComponentsOf(component.GameObject).IndexOf(component));

        public List<Component> ComponentsOf(GameObject gameObject)
        {
            var all = new List<Component>();
            gameObject.GetComponents(all);
            return all;
        }

        private void Add(GameObject gameObject, int parent)
        {
            // Taken before the object is added, this is the object's own index, which its children
            // get as their parent. Parents go in before children, so Paths[parent] is there when a
            // child needs it: a root "Crate" at 0 gives its child the path "Crate/Lid".
            int index = Objects.Count;
            Objects.Add(gameObject);
            Parents.Add(parent);
            Paths.Add(parent < 0 ? gameObject.Name : Paths[parent] + "/" + gameObject.Name);
            foreach (Transform child in gameObject.Transform.Children)
            {
                Add(child.GameObject, index);
            }
        }
    }
}
