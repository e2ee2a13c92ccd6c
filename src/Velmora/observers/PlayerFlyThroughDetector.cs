using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Marks the tall trigger volume above an obstacle: the character leaving it in the air has flown over the obstacle.</summary>
public sealed class PlayerFlyThroughDetector : Behaviour
{
    public const string DetectorName = "Player Fly Through Detector";

    /// <summary>How far the column reaches above the top of the obstacle.</summary>
    public const float ColumnHeight = 100f;

    // The obstacle's boxes while a column is measured, reused by every build on this thread.
    [ThreadStatic]
    private static List<BoxCollider>? solidBoxes;

    /// <summary>
    /// Gives the obstacle one trigger column over the footprint of its solid boxes (the first box always, the
    /// others unless they are on the "Coin" layer), from their bottom to <see cref="ColumnHeight"/> above their
    /// top. An obstacle that has a column already, or no solid box, gets none.
    /// </summary>
    public static void Build(GameObject obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        if (obstacle.GetComponentInChildren<PlayerFlyThroughDetector>() is not null || Footprint(obstacle) is not { } bounds)
        {
            return;
        }
        var column = new GameObject(DetectorName, obstacle.Host);
        column.Transform.SetParent(obstacle.Transform, worldPositionStays: false);
        BoxCollider volume = column.AddComponent<BoxCollider>();
        volume.isTrigger = true;
        column.AddComponent<PlayerFlyThroughDetector>();
        Place(column, volume, bounds);
    }

    /// <summary>Puts an obstacle's column over the footprint of its solid boxes as the obstacle now stands.</summary>
    public static void Fit(GameObject obstacle, GameObject column)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        ArgumentNullException.ThrowIfNull(column);
        if (Footprint(obstacle) is { } bounds && column.GetComponent<BoxCollider>() is { } volume)
        {
            Place(column, volume, bounds);
        }
    }

    private static void Place(GameObject column, BoxCollider volume, Bounds bounds)
    {
        column.Transform.LocalPosition = Vector3.Zero;
        column.Transform.Rotation = Quaternion.Identity;
        volume.size = bounds.Size + new Vector3(0f, ColumnHeight, 0f);
        volume.center = column.Transform.InverseTransformPoint(bounds.Center) + new Vector3(0f, ColumnHeight * 0.5f, 0f);
    }

    private static Bounds? Footprint(GameObject obstacle)
    {
        Bounds? footprint = null;
        List<BoxCollider> boxes = solidBoxes ??= [];
        boxes.Clear();
        obstacle.CollectInChildren(boxes);
        foreach (BoxCollider box in boxes)
        {
            if (box.isTrigger)
            {
                continue;
            }
            if (footprint is null)
            {
                footprint = box.Bounds;
            }
            else if (box.GameObject.Layer != Layers.Coin)
            {
                footprint = footprint.Value.Encapsulate(box.Bounds);
            }
        }
        boxes.Clear();
        return footprint;
    }
}
