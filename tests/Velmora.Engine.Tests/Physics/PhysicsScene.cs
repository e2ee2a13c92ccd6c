/*
 * Builds ready-made objects for the physics tests and records the messages they get. Runner and
 * Box create an object under the given host, add its components and call Probe, which ties a
 * MessageProbe to the scene's Log, so both sides of a contact write to one list in order of
 * delivery. Tests then step the host, during which Driver keeps the runner moving, and read Log or
 * a probe's collisions.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;

namespace Velmora.Engine.Tests.Physics;

/// <summary>Tiny physics scenes: a capsule runner and boxes, with message probes writing to one log.</summary>
public sealed class PhysicsScene(HeadlessHost host)
{
    public List<string> Log { get; } = [];

    public EngineHost Engine => host.Engine;

    /// <summary>A gravity-free capsule (radius 0.4, height 1.8) pushed forward every fixed step.</summary>
    public Rigidbody Runner(Vector3 position, float speed, string name = "runner")
    {
        var runner = new GameObject(name, host.Engine);
        runner.Transform.Position = position;
        var body = runner.AddComponent<Rigidbody>();
        body.useGravity = false;
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = runner.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        runner.AddComponent<Driver>().speed = speed;
        Probe(runner);
        return body;
    }

    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = Layers.Default, bool trigger = false)
    {
        // No rigidbody is added, so the box is static and has to be met by a moving body.
        var box = new GameObject(name, host.Engine) { Layer = layer };
        box.Transform.Position = position;
        var collider = box.AddComponent<BoxCollider>();
        collider.size = size;
        collider.isTrigger = trigger;
        Probe(box);
        return collider;
    }

    public MessageProbe Probe(GameObject target)
    {
        var probe = target.AddComponent<MessageProbe>();
        probe.log = Log;
        return probe;
    }

    /// <summary>
    /// The colon and space are part of the prefix, so "tile 1" does not also pick up "tile 10".
    /// </summary>
    public List<string> Of(string label) => Log.Where(l => l.StartsWith(label + ": ", StringComparison.Ordinal)).ToList();

    /// <summary>Keeps a body running forward at a set speed, as the game's motor does.</summary>
    public sealed class Driver : Behaviour
    {
        public float speed;

        protected internal override void FixedUpdate()
        {
            // Needs a Rigidbody on the same object; Runner adds it before the Driver.
            var body = GetComponent<Rigidbody>()!;
            // Rewritten in each fixed step: Y is kept so gravity and landings still act, X is
            // reset to 0, and a Z velocity set by a test is replaced by speed.
            body.Velocity = new Vector3(0, body.Velocity.Y, speed);
        }
    }
}

/// <summary>Writes every physics message its object gets as "object: kind other".</summary>
public sealed class MessageProbe : Behaviour
{
    /// <summary>
    /// Null until Probe sets it; until then messages are not logged, though collisions are still
    /// kept.
    /// </summary>
    public List<string>? log;
    public List<Collision> collisions = [];

    protected internal override void OnTriggerEnter(Collider other) => Write("enter", other);

    protected internal override void OnTriggerStay(Collider other) => Write("stay", other);

    protected internal override void OnTriggerExit(Collider other) => Write("exit", other);

    protected internal override void OnCollisionEnter(Collision collision)
    {
        collisions.Add(collision);
        Write("collide", collision.Collider);
    }

    private void Write(string kind, Collider other) => log?.Add($"{GameObject.Name}: {kind} {other.GameObject.Name}");
}
