using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.Services;

namespace Velmora.Tests.Character;

/// <summary>
/// The player template on a long flat ground, running along +Z from z = 0, with every bus event and UI message
/// written to one log as "name@fixed step". Frames are one fixed step long unless a test changes that.
/// </summary>
internal sealed class PlayerScene : IDisposable
{
    public PlayerScene(int seed = 1, float groundEndZ = 400f, bool settle = true)
    {
        GameState.Reset();
        Host = HeadlessHost.Create(seed);
        Host.FrameDelta = Host.Time.FixedDeltaTime;
        ServiceContainer.Shared.events = Bus;
        foreach ((string _, string name) in VelmoraEventListener.EventNames)
        {
            Bus.Subscribe(name, content => Log.Add($"{content.EventName}@{Step}"), null);
        }
        Host.Engine.UIEvents.SubscribeAll(message => Log.Add($"{message}@{Step}"));
        Box("Ground", new Vector3(0, -0.5f, (groundEndZ - 20f) * 0.5f), new Vector3(9, 1, groundEndZ + 20f), Layers.Terrain);
        Player = Host.Spawn(PlayerTemplate.Player);
        Motor = Player.GetComponent<ThirdPersonCharacter>()!;
        Controller = Player.GetComponent<ThirdPersonCharacterControllerGUI>()!;
        Body = Player.GetComponent<Rigidbody>()!;
        Controller.IsRunning = true;
        if (settle)
        {
            // The first ground check lands the character; its landing event follows a moment later.
            Host.StepFixed(10);
            Log.Clear();
        }
    }

    public HeadlessHost Host { get; }

    public DefaultEventSystem Bus { get; } = new();

    public GameObject Player { get; }

    public ThirdPersonCharacter Motor { get; }

    public ThirdPersonCharacterControllerGUI Controller { get; }

    public Rigidbody Body { get; }

    public List<string> Log { get; } = [];

    public long Step => Host.Time.FixedStepCount;

    /// <summary>The log's names only, in order, for those given (all when none are).</summary>
    public List<string> Names(params string[] only) =>
        [.. Log.Select(entry => entry[..entry.IndexOf('@')]).Where(name => only.Length == 0 || only.Contains(name))];

    /// <summary>The fixed step at which <paramref name="name"/> was logged for the first time, or -1.</summary>
    public long StepOf(string name) =>
        Log.Where(entry => entry.StartsWith(name + "@", StringComparison.Ordinal)).Select(entry => long.Parse(entry[(entry.IndexOf('@') + 1)..], System.Globalization.CultureInfo.InvariantCulture)).DefaultIfEmpty(-1).First();

    public GameObject Box(string name, Vector3 center, Vector3 size, int layer, bool trigger = false)
    {
        var box = new GameObject(name, Host.Engine) { Layer = layer };
        box.Transform.Position = center;
        BoxCollider collider = box.AddComponent<BoxCollider>();
        collider.size = size;
        collider.isTrigger = trigger;
        return box;
    }

    /// <summary>An obstacle: a root with one solid box standing on the ground, front face at <paramref name="frontZ"/>.</summary>
    public Obstacle Obstacle(float frontZ, float depth = 0.5f, float height = 1f)
    {
        var root = new GameObject("Obstacle", Host.Engine) { Layer = Layers.Obstacle };
        root.Transform.Position = new Vector3(0, height * 0.5f, frontZ + (depth * 0.5f));
        root.AddComponent<BoxCollider>().size = new Vector3(2.2f, height, depth);
        root.AddComponent<MeshRenderer>();
        return root.AddComponent<Obstacle>();
    }

    /// <summary>
    /// An obstacle made only of detector volumes, so running into it kills nothing: close-contact boxes at the
    /// given front faces (0.5 deep, 6 high from the ground, in the way of a whole jump) and a fly-over column.
    /// </summary>
    public Obstacle DetectorObstacle(params float[] fronts)
    {
        var root = new GameObject("Detectors", Host.Engine) { Layer = Layers.Obstacle };
        foreach (float front in fronts)
        {
            GameObject close = Box("Close", new Vector3(0, 3f, front + 0.25f), new Vector3(2.2f, 6f, 0.5f), Layers.Obstacle, trigger: true);
            close.Transform.SetParent(root.Transform, worldPositionStays: true);
            close.AddComponent<PlayerFlyCloseDetector>();
        }
        float middle = (fronts.Min() + fronts.Max() + 0.5f) * 0.5f;
        GameObject column = Box("Fly Over", new Vector3(0, 10f, middle), new Vector3(2.2f, 20f, 0.5f), Layers.Obstacle, trigger: true);
        column.Transform.SetParent(root.Transform, worldPositionStays: true);
        column.AddComponent<PlayerFlyThroughDetector>();
        return root.AddComponent<Obstacle>();
    }

    /// <summary>Steps until the character stands on the ground (and at least one step).</summary>
    public void StepUntilGrounded()
    {
        Host.StepFixed(1);
        Host.StepUntil(() => !Motor.IsAirborne, maxFrames: 500);
    }

    public void Dispose()
    {
        Host.Dispose();
        GameState.Reset();
    }
}
