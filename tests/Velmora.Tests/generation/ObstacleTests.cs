using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.Tests.Character;

namespace Velmora.Tests.Generation;

[Collection(GameState.Name)]
public sealed class ObstacleTests
{
    // A root on the obstacle layer with one solid box standing on the ground, 2.2 wide, 4 high (higher than a jump) and 0.5 deep.
    private static readonly Template hurdle = new("Hurdle", root =>
    {
        root.Layer = Layers.Obstacle;
        var box = new GameObject("Box") { Layer = Layers.Obstacle };
        box.Transform.SetParent(root.Transform, worldPositionStays: false);
        box.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        box.AddComponent<BoxCollider>().size = new Vector3(2.2f, 4f, 0.5f);
    });

    // Out of the pool and equipped as a sequence equips it, then stepped until its detectors are there.
    private static GameObject Place(PlayerScene scene, Vector3 position, float tiltDegrees)
    {
        GameObject obstacle = scene.Host.Engine.Pool.Spawn(hurdle, position, Quaternion.CreateFromAxisAngle(Vector3.UnitX, tiltDegrees * (MathF.PI / 180f)));
        Assert.All(Detectors(obstacle), detector => Assert.False(detector.GameObject.ActiveInHierarchy));
        if (obstacle.GetComponent<Obstacle>() is { } parked)
        {
            parked.Enabled = true;
        }
        else
        {
            obstacle.AddComponent<Obstacle>();
        }
        scene.Host.Step(2);
        return obstacle;
    }

    private static void Park(PlayerScene scene, GameObject obstacle)
    {
        obstacle.GetComponent<Obstacle>()!.Park();
        scene.Host.Engine.Pool.Despawn(obstacle);
    }

    private static List<Behaviour> Detectors(GameObject obstacle) =>
    [
        .. obstacle.GetComponentsInChildren<PlayerFlyThroughDetector>(includeInactive: true),
        .. obstacle.GetComponentsInChildren<PlayerFlyCloseDetector>(includeInactive: true),
    ];

    // One jump from the start through the obstacle standing at z 3 to 3.5, landing beyond it.
    private static (int FlyOvers, int CloseContacts) Pass(PlayerScene scene)
    {
        scene.Log.Clear();
        scene.Player.Transform.Position = Vector3.Zero;
        scene.StepUntilGrounded();
        scene.Controller.Jump();
        scene.Host.StepUntil(() => scene.Player.Transform.Position.Z > 5.5f, maxFrames: 300);
        Assert.True(scene.Motor.IsAirborne);
        scene.StepUntilGrounded();
        return (scene.Names(UIGameEvents.FlyOverObstacle).Count, scene.Names(UIGameEvents.CloseContactWithObstacle).Count);
    }

    [Fact]
    public void A_pooled_obstacle_comes_back_with_its_own_detectors_off_then_fitted_where_it_now_stands_and_each_pass_counts_once()
    {
        using var scene = new PlayerScene();
        scene.Motor.amountOfMultipleJumps = 1;
        // The character flies through the solid box rather than dying on it: only the detectors matter here.
        scene.Host.Engine.Physics.IgnoreLayerCollision(Layers.Default, Layers.Obstacle);
        var upright = new Vector3(0f, 0f, 3.25f);

        // Built on a slope, far off, then parked and brought back upright where the character jumps.
        GameObject obstacle = Place(scene, new Vector3(0f, 0f, 60f), 20f);
        List<Behaviour> built = Detectors(obstacle);
        Assert.Equal(2, built.Count);
        Park(scene, obstacle);
        Assert.Same(obstacle, Place(scene, upright, 0f));

        Assert.Equal(built, Detectors(obstacle));
        var column = obstacle.GetComponentInChildren<PlayerFlyThroughDetector>()!.GetComponent<BoxCollider>()!;
        var close = obstacle.GetComponentInChildren<PlayerFlyCloseDetector>()!.GetComponent<BoxCollider>()!;
        Assert.All(new[] { column, close }, volume => Assert.True(volume.isTrigger && volume.Enabled && volume.GameObject.ActiveInHierarchy));
        // Sized as a fresh one's are here: the column from the ground to 100 above the box, the close box a quarter larger all round.
        AssertBounds(Bounds.FromMinMax(new Vector3(-1.1f, 0f, 3f), new Vector3(1.1f, 104f, 3.5f)), column.Bounds);
        AssertBounds(new Bounds(new Vector3(0f, 2f, 3.25f), new Vector3(2.7f, 4.5f, 1f)), close.Bounds);
        Assert.Equal(Vector3.One, obstacle.Transform.LocalScale);
        Assert.Equal((1, 1), Pass(scene));

        // And once more: each pass counts once, whatever the obstacle served before.
        Park(scene, obstacle);
        Assert.Same(obstacle, Place(scene, upright, 0f));
        Assert.Equal((1, 1), Pass(scene));
    }

    private static void AssertBounds(Bounds expected, Bounds actual)
    {
        Assert.True(Vector3.Distance(expected.Center, actual.Center) < 1e-4f, $"centre {actual.Center}, not {expected.Center}");
        Assert.True(Vector3.Distance(expected.Size, actual.Size) < 1e-4f, $"size {actual.Size}, not {expected.Size}");
    }
}
