using System.Globalization;
using System.Numerics;
using Velmora.Engine.Hosting;

namespace Velmora.Engine.Core;

/// <summary>
/// Keeps the world near its origin on long journeys: once the focus (the object the game follows) is further than
/// <see cref="Threshold"/> from the origin across the ground, the whole world is moved back by whole metres in one
/// step between frames, heights unchanged. Single-precision positions stay fine-grained that way however far the
/// focus travels. A shift moves every root object of the loaded scenes, tells every component that keeps world
/// positions of its own (<see cref="IWorldShiftReceiver"/>), puts the physics bodies where their transforms now
/// are, and then raises <see cref="Shifted"/> for services outside the scenes. Nothing changes relative to
/// anything else, so nothing on screen jumps.
/// </summary>
public sealed class WorldOrigin
{
    /// <summary>Far enough that ordinary journeys never shift; near enough that positions keep steps of about 2 mm.</summary>
    public const float DefaultThreshold = 20000f;

    private readonly EngineHost host;
    private readonly List<GameObject> roots = [];
    private float threshold = DefaultThreshold;

    internal WorldOrigin(EngineHost host)
    {
        this.host = host;
    }

    /// <summary>Raised after every shift, with the offset by which every world position moved.</summary>
    public event Action<Vector3>? Shifted;

    /// <summary>How far across the ground the focus may go from the origin before the world moves back.</summary>
    public float Threshold
    {
        get => threshold;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            threshold = value;
        }
    }

    /// <summary>The object whose distance from the origin decides when the world moves; none, and it never does.</summary>
    public Transform? Focus { get; set; }

    /// <summary>The sum of every shift so far, in whole metres: a position now plus its negation is where it was first.</summary>
    public Vector3 Offset { get; private set; }

    /// <summary>After a frame: moves the world back once the focus has gone beyond the threshold.</summary>
    internal void AfterFrame()
    {
        if (Focus is not { IsDestroyed: false } focus)
        {
            return;
        }
        Vector3 at = focus.Position;
        if (MathF.Abs(at.X) > threshold || MathF.Abs(at.Z) > threshold)
        {
            // From zero, so an axis that stays is +0, not -0.
            Shift(new Vector3(0f - MathF.Round(at.X), 0f, 0f - MathF.Round(at.Z)));
        }
    }

    /// <summary>Moves the whole world by <paramref name="offset"/> now (whole metres keep every position exact).</summary>
    public void Shift(Vector3 offset)
    {
        if (offset == Vector3.Zero)
        {
            return;
        }
        CollectRoots();
        foreach (GameObject root in roots)
        {
            root.Transform.LocalPosition += offset;
        }
        foreach (GameObject root in roots)
        {
            Tell(root, offset);
        }
        roots.Clear();
        host.Physics.Shift(offset);
        Offset += offset;
        host.Logger.Info(string.Create(CultureInfo.InvariantCulture, $"World origin moved by {offset}"));
        Shifted?.Invoke(offset);
    }

    private void CollectRoots()
    {
        roots.Clear();
        roots.AddRange(host.Scenes.KeepScene.RootObjects);
        foreach (Scene scene in host.Scenes.LoadedScenes)
        {
            roots.AddRange(scene.RootObjects);
        }
    }

    private static void Tell(GameObject gameObject, Vector3 offset)
    {
        if (gameObject.IsDestroyed)
        {
            return;
        }
        IReadOnlyList<Component> components = gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IWorldShiftReceiver receiver && !components[i].IsDestroyed)
            {
                receiver.OnWorldShifted(offset);
            }
        }
        Transform transform = gameObject.Transform;
        for (int i = 0; i < transform.ChildCount; i++)
        {
            Tell(transform.GetChild(i).GameObject, offset);
        }
    }
}
