/*
 * Covers the JSON form of object trees, from built game objects to bytes and back.
 * ObjectTreeWriter writes a template instance or a set of scene roots, ObjectTree.Parse reads the
 * bytes against the registered component types, and the parsed tree then becomes a template or a
 * scene. Templates used inside a tree are stored as content addresses, which AddressOf and Resolve
 * translate in either direction. Build supplies the sample tree, and CreateHost must have
 * registered Spinner before that tree is written or parsed. The two theories pin the error
 * messages for objects that cannot be written and files that cannot be read.
 */
using System.Numerics;
using System.Text;
using System.Text.Json.Serialization;
using Velmora.Engine.Animation;
using Velmora.Engine.Audio;
using Velmora.Engine.Content;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Tests.Content;

public class DataFormatTests
{
    /// <summary>
    /// Gathers many shapes of field in one component: numbers, text, flags, nullable values, lists,
    /// a nested class, audio, and references to objects, components and templates. A new kind of
    /// field that the format should carry can be added here and given a value in Build, and the
    /// round trip then covers it.
    /// </summary>
    public sealed class Spinner : Behaviour
    {
        public int turns;
        public float speed = 1f;
        public string label = "";
        public Vector2 offset;
        public Quaternion? tilt;
        public RigidbodyConstraints locks;
        public List<Vector3> path = [];
        public GameObject? partner;
        public Transform? pivot;
        public BoxCollider? box;
        public List<Collider> colliders = [];
        public Template? spawn;
        public AnimationCurve curve = AnimationCurve.Linear(0, 0, 1, 1);
        public Hook hook = new();
        public AudioClip? sound;
        public AudioClip? loop;
        public Padding margin;
        /// <summary>
        /// Build leaves this delegate and the disposable below null, which the writer accepts. A
        /// delegate that is set is run-time state and makes writing fail, as the Holder.callback
        /// case shows.
        /// </summary>
        public Action? onSpin;
        public IDisposable? subscription;

        /// <summary>
        /// The attribute keeps this field out of the data. Build sets it to 9, but a loaded Spinner
        /// shows 7, the value of its initializer.
        /// </summary>
        [JsonIgnore]
        public int cached = 7;

        /// <summary>
        /// Events are exposed in three ways, as a readonly field, a property without a setter and
        /// one with a setter. Build adds a listener to each, so the round trip meets them all.
        /// </summary>
        public readonly SceneEvent onStop = new();

        public SceneEvent OnSpin { get; } = new();

        public SceneEvent OnTilt { get; set; } = new();

        public void Spin() => turns++;
    }

    /// <summary>
    /// A plain class rather than a component, so its references to a component and to templates
    /// have to be written and resolved one level below the component's own fields.
    /// </summary>
    public sealed class Hook
    {
        public string name = "";
        public Component? target;
        public List<Template> templates = [];
    }

    /// <summary>
    /// The one template here that has a content address. Crate has none, which is why a Spinner
    /// that spawns Crate cannot be written.
    /// </summary>
    private static readonly Template Coin = new("Coin", root => root.AddComponent<SpriteRenderer>());

    private static readonly Template Crate = new("Crate", Build);

    /// <summary>
    /// Builds three nested objects, root, Lid and Hidden, with values that are easy to lose in
    /// text: a third, very small and very large floats, infinity, quotes and a non-ASCII letter.
    /// Changing the number of objects or the value of turns breaks the assertions that expect 3
    /// objects and 4 turns.
    /// </summary>
    private static void Build(GameObject root)
    {
        root.Tag = "Crate";
        root.Layer = Layers.Obstacle;
        root.Transform.LocalPosition = new Vector3(1.25f, 0.1f, -3f);
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 0.5f, 1f / 3f);

        var lid = new GameObject("Lid");
        // With worldPositionStays false the local values are kept as they are and not recomputed
        // from the root's position, so the numbers set here are the ones that get written.
        lid.Transform.SetParent(root.Transform, worldPositionStays: false);
        lid.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        lid.Transform.LocalScale = new Vector3(1f, 0.2f, 1f);
        MeshRenderer mesh = lid.AddComponent<MeshRenderer>();
        mesh.color = new Color(12, 200, 31, 128);
        mesh.mesh = PrimitiveMesh.Sphere;
        // A disabled component and, below, an inactive object check that state other than the
        // default is carried over.
        mesh.Enabled = false;
        CapsuleCollider handle = lid.AddComponent<CapsuleCollider>();

        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(lid.Transform, worldPositionStays: false);
        hidden.SetActive(false);

        // The Spinner sits on the root but refers to Lid, Hidden and their components. Parents
        // come before children in the data, so these references point forward, and loading can
        // resolve them only after the later objects exist.
        Spinner spinner = root.AddComponent<Spinner>();
        spinner.turns = 3;
        // JSON has no number literal for infinity, so this value needs a form of its own in the
        // data.
        spinner.speed = float.PositiveInfinity;
        spinner.label = "quoted \"label\" ü";
        spinner.offset = new Vector2(0.1f, -0.2f);
        spinner.tilt = Quaternion.Identity;
        spinner.locks = RigidbodyConstraints.FreezePositionY;
        spinner.path = [Vector3.UnitX, new Vector3(0.7f, 1e-8f, 3e7f)];
        spinner.partner = hidden;
        spinner.pivot = lid.Transform;
        spinner.box = box;
        spinner.colliders = [box, handle];
        spinner.spawn = Coin;
        spinner.curve = AnimationCurve.EaseInOut(0, 1, 2, 3);
        spinner.hook = new Hook { name = "hook", target = mesh, templates = [Coin, Coin] };
        spinner.sound = new AudioClip("click", [0f, 0.5f, -1f, 0.25f], 8000);
        spinner.loop = AudioClip.SynthesizeLoop("hum", [new SynthNote { waveform = Waveform.Noise, duration = 0.05f, envelope = new Envelope(0.01f, 0f, 1f, 0.02f) }], 0.04f, 8000, seed: 7);
        spinner.margin = Padding.All(4);
        spinner.cached = 9;
        // A listener is a target plus a method name, which can be stored as data where a delegate
        // cannot.
        spinner.OnSpin.AddListener(spinner, nameof(Spinner.Spin)).AddListener(mesh, "Missing");
        spinner.onStop.AddListener(body, "WakeUp");
        spinner.OnTilt.AddListener(handle, "Tilt");
    }

    private static HeadlessHost CreateHost()
    {
        var host = HeadlessHost.Create();
        host.Engine.Content.Types.RegisterComponent(typeof(Spinner));
        return host;
    }

    /// <summary>
    /// Used when writing, with Resolve as its inverse when loading. Null means the template has no
    /// address, and the writer turns that into an error naming the field. The two methods must
    /// agree on the address, or a written tree would not find its template again.
    /// </summary>
    private static string? AddressOf(Template template) => template == Coin ? "pickups/coin" : null;

    private static Template? Resolve(string address) => address == "pickups/coin" ? Coin : null;

    [Fact]
    public void A_template_written_to_data_and_loaded_back_builds_the_same_tree()
    {
        using var host = CreateHost();
        ContentTypes types = host.Engine.Content.Types;
        GameObject codeBuilt = host.Engine.Instantiate(Crate, active: false);
        var addresses = new List<string>();

        byte[] data = ObjectTreeWriter.WriteTemplate(codeBuilt, types, AddressOf, addresses);
        var tree = ObjectTree.Parse(data, "crate.json", types);
        GameObject loaded = host.Engine.Instantiate(tree.ToTemplate(Resolve), active: false);

        ObjectTreeAssert.Same([codeBuilt], [loaded], skipRootActive: true);
        // Coin is used three times, once in spawn and twice in the hook's list, yet its address is
        // listed once.
        Assert.Equal(["pickups/coin"], tree.Addresses);
        Assert.Equal(3, tree.ObjectCount);
        Assert.Equal(7, loaded.GetComponent<Spinner>()!.cached);
        // The loaded tree writes the same file again: nothing was lost or added.
        Assert.Equal(Encoding.UTF8.GetString(data), Encoding.UTF8.GetString(ObjectTreeWriter.WriteTemplate(loaded, types, AddressOf)));
    }

    [Fact]
    public void A_scene_written_to_data_and_loaded_back_builds_the_same_roots_with_references_across_them()
    {
        using var host = CreateHost();
        ContentTypes types = host.Engine.Content.Types;
        GameObject crate = host.Engine.Instantiate(Crate, active: false);
        var camera = new GameObject("Camera") { Tag = Tags.MainCamera };
        camera.SetActive(false);
        camera.AddComponent<Camera>().fieldOfView = 42f;
        Spinner watcher = camera.AddComponent<Spinner>();
        // The watcher's references cross from one root to another. That can be written because
        // both roots go into the same WriteScene call; a reference to an object outside the
        // written tree is an error.
        watcher.partner = crate;
        watcher.box = crate.GetComponent<BoxCollider>();

        var tree = ObjectTree.Parse(ObjectTreeWriter.WriteScene("Yard", [crate, camera], types, AddressOf), "yard.json", types);
        // The scene is registered under a name with a callback that builds it from the parsed
        // tree. Loading it additively keeps the objects it was written from alive for the
        // comparison.
        host.Scenes.Register("Yard", _ => tree.BuildScene(host.Engine, Resolve));
        host.Scenes.LoadSceneAsync("Yard", LoadSceneMode.Additive);
        host.Step(2);

        Scene yard = host.Scenes.GetSceneByName("Yard")!;
        Assert.Equal(ObjectTreeKind.Scene, tree.Kind);
        ObjectTreeAssert.Same([crate, camera], yard.RootObjects);
    }

    [Fact]
    public void Loaded_objects_get_their_lifecycle_calls_only_once_the_whole_tree_exists()
    {
        using var host = CreateHost();
        ContentTypes types = host.Engine.Content.Types;
        GameObject codeBuilt = host.Engine.Instantiate(Crate, active: false);
        var loaded = ObjectTree.Parse(ObjectTreeWriter.WriteTemplate(codeBuilt, types, AddressOf), "crate.json", types).ToTemplate(Resolve);

        Spinner spinner = host.Spawn(loaded).GetComponent<Spinner>()!;
        // The listener is stored by name, so this shows that it was bound to the loaded copy:
        // turns comes from the data as 3 and Spin raises it to 4. Bound to the code-built crate
        // instead, it would leave this Spinner at 3.
        spinner.OnSpin.Invoke();

        Assert.True(spinner.IsActiveAndEnabled);
        Assert.Equal(4, spinner.turns);
        // The target has to be the renderer on this instance's own Lid, not the one on the crate
        // the data came from.
        Assert.Same(spinner.GameObject.Transform.Find("Lid")!.GetComponent<MeshRenderer>(), spinner.hook.target);
    }

    /// <summary>
    /// Has one reference and one delegate, so that a failed write can be traced to a single field.
    /// </summary>
    public sealed class Holder : Behaviour
    {
        public GameObject? other;
        public Action? callback;
    }

    public enum WriteFault
    {
        OutsideReference,
        RunTimeState,
        TemplateWithoutAddress,
        UnregisteredComponent,
    }

    /// <summary>
    /// Deliberately left out of the registered types. As a nested class its full name contains a
    /// plus sign, which the expected message repeats.
    /// </summary>
    private sealed class Unregistered : Behaviour;

    [Theory]
    [InlineData(WriteFault.OutsideReference, "object 'Root/Child' Holder.other: it refers to 'Elsewhere'")]
    [InlineData(WriteFault.RunTimeState, "object 'Root/Child' Holder.callback: it holds a Action")]
    [InlineData(WriteFault.TemplateWithoutAddress, "Spinner.spawn: it uses the template 'Crate', which has no content address")]
    [InlineData(WriteFault.UnregisteredComponent, "object 'Root/Child': 'Velmora.Engine.Tests.Content.DataFormatTests+Unregistered' is not a registered component type")]
    public void Writing_names_the_file_object_and_field_that_cannot_be_data(WriteFault fault, string message)
    {
        using var host = CreateHost();
        host.Engine.Content.Types.RegisterComponent(typeof(Holder));
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        switch (fault)
        {
            case WriteFault.OutsideReference:
                // The new object is a root of its own and not a child of Root, so it lies outside
                // the tree being written.
                child.AddComponent<Holder>().other = new GameObject("Elsewhere");
                break;
            case WriteFault.RunTimeState:
                child.AddComponent<Holder>().callback = () => { };
                break;
            case WriteFault.TemplateWithoutAddress:
                // This Spinner sits on the root, while the other cases put their component on the
                // child and expect the path 'Root/Child' in the message.
                root.AddComponent<Spinner>().spawn = Crate;
                break;
            case WriteFault.UnregisteredComponent:
                child.AddComponent<Unregistered>();
                break;
        }

        var error = Assert.Throws<ContentDataException>(() => ObjectTreeWriter.WriteTemplate(root, host.Engine.Content.Types, AddressOf));

        // Writing has no file name to report, so the message opens with the name of the root
        // object instead.
        Assert.StartsWith("Root: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Takes the place of the word BOX in the rows below, which is replaced before parsing. A row
    /// that contains it is not valid JSON until then.
    /// </summary>
    private const string Box = """{"type": "Velmora.Engine.Physics.BoxCollider", "fields": {"size": [1, 2, 3]}}""";

    /// <summary>
    /// The rows go from the whole file down to single fields. Format 1.5 counts as unreadable
    /// because the number must be whole, while 2 is readable but refused as another format. In the
    /// pivot row the box is listed first and yet is component 1, so the listed components are not
    /// numbered from 0. In the last two rows, parent 7 names no earlier object, and a second object
    /// without a parent would be a second root.
    /// </summary>
    [Theory]
    [InlineData("not json", "bad.json: not a readable data file")]
    [InlineData("""{"format": 1.5, "kind": "template", "name": "A", "objects": []}""", "bad.json: not a readable data file")]
    [InlineData("""{"format": 2, "kind": "template", "name": "A", "objects": []}""", "bad.json: format 2 is not the format 1")]
    [InlineData("""{"format": 1, "kind": "template", "objects": []}""", "bad.json: 'name' is missing")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A", "components": [{"type": "Game.Unknown"}]}]}""", "bad.json: object 'A': 'Game.Unknown' is not a registered component type")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A"}, {"name": "B", "parent": 0, "components": [{"type": "Velmora.Engine.Physics.BoxCollider", "fields": {"size": "big"}}]}]}""", "bad.json: object 'A/B' BoxCollider.size: A Vector3 is written as an array of 3 numbers.")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A", "components": [{"type": "Velmora.Engine.Physics.BoxCollider", "fields": {"weight": 3}}]}]}""", "bad.json: object 'A' BoxCollider: 'weight' is not a data member")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A", "components": [{"type": "Velmora.Engine.Tests.Content.DataFormatTests+Spinner", "fields": {"partner": {"object": 5}}}]}]}""", "bad.json: object 'A' Spinner.partner: object 5 is not an object of this file")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A", "components": [BOX, {"type": "Velmora.Engine.Tests.Content.DataFormatTests+Spinner", "fields": {"pivot": {"object": 0, "component": 1}}}]}]}""", "bad.json: object 'A' Spinner.pivot: component 1 of 'A' is a BoxCollider, not a Transform")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A", "components": [{"type": "Velmora.Engine.Tests.Content.DataFormatTests+Spinner", "fields": {"hook": {"target": {"object": 0, "component": 4}}}}]}]}""", "bad.json: object 'A' Spinner.hook: 'A' has no component 4")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A"}, {"name": "B", "parent": 7}]}""", "bad.json: object 1 'B' names a parent that is not an earlier object")]
    [InlineData("""{"format": 1, "kind": "template", "name": "A", "objects": [{"name": "A"}, {"name": "B"}]}""", "bad.json: object 1 'B': a template has exactly one root")]
    public void A_bad_data_file_fails_to_parse_naming_file_object_and_field(string json, string message)
    {
        using var host = CreateHost();

        var error = Assert.Throws<ContentDataException>(() => ObjectTree.Parse(Encoding.UTF8.GetBytes(json.Replace("BOX", Box, StringComparison.Ordinal)), "bad.json", host.Engine.Content.Types));

        Assert.StartsWith(message, error.Message, StringComparison.Ordinal);
    }
}
