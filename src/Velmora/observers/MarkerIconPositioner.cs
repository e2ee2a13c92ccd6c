using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>
/// Keeps a marker's icon at the player's height and facing the camera until the player has passed it, so the
/// icon is where the player looks.
/// </summary>
public sealed class MarkerIconPositioner : Behaviour
{
    public GameObject? target;

    private GameObject? player;
    private Camera? mainCamera;

    protected override void Start() => FindPlayerAndCamera();

    // A marker back from the pool after the scene was loaded again looks for the new player and camera.
    protected override void OnEnable()
    {
        if (player is { IsDestroyed: true } || mainCamera is { IsDestroyed: true })
        {
            FindPlayerAndCamera();
        }
    }

    private void FindPlayerAndCamera()
    {
        player = Host.FindWithTag(Tags.Player);
        mainCamera = Camera.Main;
    }

    protected override void Update()
    {
        if (target is null || player is null || player.IsDestroyed || target.IsDestroyed)
        {
            return;
        }
        System.Numerics.Vector3 targetPosition = target.Transform.Position;
        if (player.Transform.Position.Z > targetPosition.Z)
        {
            return;
        }
        target.Transform.Position = targetPosition with { Y = player.Transform.Position.Y };
        if (mainCamera is { IsDestroyed: false })
        {
            Transform.Rotation = Transform.LookRotation(mainCamera.Transform.Forward, mainCamera.Transform.Up);
        }
    }
}
