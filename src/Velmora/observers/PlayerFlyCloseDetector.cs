using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Marks a trigger volume a little larger than a solid box of an obstacle: the character entering it in the air came close.</summary>
public sealed class PlayerFlyCloseDetector : Behaviour
{
    public const string DetectorName = "Close Contact Detector";

    /// <summary>How much larger than its box a volume is in each dimension: a quarter unit on every side.</summary>
    public const float Margin = 0.5f;

    // The obstacle's boxes while their volumes are made, reused by every build on this thread.
    [ThreadStatic]
    private static List<BoxCollider>? solidBoxes;

    /// <summary>The solid box this volume surrounds.</summary>
    public BoxCollider? solidBox;

    /// <summary>
    /// Gives every solid box of the obstacle a trigger volume around it, <see cref="Margin"/> larger in each
    /// dimension. An obstacle that has such volumes already gets no more.
    /// </summary>
    public static void Build(GameObject obstacle)
    {
        ArgumentNullException.ThrowIfNull(obstacle);
        if (obstacle.GetComponentInChildren<PlayerFlyCloseDetector>() is not null)
        {
            return;
        }
        List<BoxCollider> boxes = solidBoxes ??= [];
        boxes.Clear();
        obstacle.CollectInChildren(boxes);
        foreach (BoxCollider box in boxes)
        {
            if (box.isTrigger)
            {
                continue;
            }
            var detectorObject = new GameObject(DetectorName, obstacle.Host);
            detectorObject.Transform.SetParent(obstacle.Transform, worldPositionStays: false);
            detectorObject.AddComponent<BoxCollider>().isTrigger = true;
            PlayerFlyCloseDetector detector = detectorObject.AddComponent<PlayerFlyCloseDetector>();
            detector.solidBox = box;
            detector.Fit();
        }
        boxes.Clear();
    }

    /// <summary>Puts the volume around its box's world bounds as the obstacle now stands.</summary>
    public void Fit()
    {
        if (solidBox is null || GetComponent<BoxCollider>() is not { } volume)
        {
            return;
        }
        Bounds bounds = solidBox.Bounds;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        volume.size = bounds.Size + new Vector3(Margin);
        volume.center = Transform.InverseTransformPoint(bounds.Center);
    }
}
