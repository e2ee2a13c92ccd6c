using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Platform;

namespace Velmora;

/// <summary>
/// A scene volume where nothing generated may stand: obstacles, coins and markers that end up inside it are
/// switched off.
/// </summary>
public sealed class ObstacleBlocker : Behaviour
{
    private static readonly int blockedLayers = Layers.MaskOf(Layers.Obstacle) | Layers.MaskOf(Layers.Coin) | Layers.MaskOf(Layers.Marker);

    protected override void OnEnable()
    {
        // A kinematic body of its own, so that it hears static volumes too.
        if (GetComponent<BoxCollider>() is { } box)
        {
            box.isTrigger = true;
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = true;
        }
    }

    protected override void OnTriggerStay(Collider other)
    {
        GameObject blocked = other.GameObject;
        if ((Layers.MaskOf(blocked.Layer) & blockedLayers) == 0)
        {
            return;
        }
        Log.Info($"Deactivating: {blocked.Name}");
        blocked.SetActive(false);
    }
}
