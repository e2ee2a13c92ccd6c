/*
 * Follows a special point marker from its ground probe, through the delayed creation of its
 * trigger column, to a hit or a miss. The test plays the runner: RunTo carries a kinematic body
 * along Z so that physics reports it entering and leaving the column, and Emit puts jump events on
 * the bus at the body's position. The marker answers on the same bus, and its hit and miss events
 * are collected in the heard list. A marker must be given its point and time for the delay before
 * a run, or there is no column to enter.
 */
using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Events;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora.Tests.Observers;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which the shared service container needs.
/// </summary>
[Collection(GameState.Name)]
public sealed class SpecialPointWorldMarkerTests : IDisposable
{
    private const float MarkerZ = 20f;

    private readonly HeadlessHost host;
    private readonly DefaultEventSystem bus = new();
    private readonly List<string> heard = [];
    private readonly GameObject body;

    public SpecialPointWorldMarkerTests()
    {
        GameState.Reset();
        host = HeadlessHost.Create();
        // One frame lasts one fixed step, so frame time and physics time advance together.
        host.FrameDelta = host.Time.FixedDeltaTime;
        // Has to be in place before a marker is spawned, so that marker and test use the same bus.
        ServiceContainer.Shared.events = bus;
        bus.Subscribe(VelmoraEvents.CharacterHitMarker, e => heard.Add($"hit {((FloatEvent)e).value:0.###}"), null);
        bus.Subscribe(VelmoraEvents.CharacterMissMarker, e => heard.Add("miss"), null);
        var ground = new GameObject("Ground", host.Engine) { Layer = Layers.Terrain };
        // The box is 1 high and centred at -0.5, which puts its top at Y 0, where the probe is
        // expected to land.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().size = new Vector3(10, 1, 100);
        // The character as the marker sees it: a body carried along the run by the test.
        body = new GameObject("Runner", host.Engine) { Tag = Tags.Player };
        body.Transform.Position = new Vector3(0, 0, 10);
        Rigidbody rigidbody = body.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays where RunTo puts it and does not fall or
        // get pushed.
        rigidbody.isKinematic = true;
        rigidbody.useGravity = false;
        CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
        capsule.radius = 0.4f;
        capsule.height = 1.8f;
        // Half of the 1.8 height, so the capsule's feet are at the body's origin.
        capsule.center = new Vector3(0, 0.9f, 0);
    }

    public void Dispose()
    {
        host.Dispose();
        GameState.Reset();
    }

    private SpecialPointWorldMarker Marker(PointType type)
    {
        GameObject marker = host.Spawn(MarkerTemplate.Marker);
        marker.Transform.Position = new Vector3(0, 3, MarkerZ);
        SpecialPointWorldMarker special = marker.GetComponent<SpecialPointWorldMarker>()!;
        special.SpecialPoint = new World3DPoint(new Vector3(0, 3, MarkerZ), type);
        // One frame is enough for the probe to be collected, but not for the column, which still
        // waits for VolumeDelay.
        host.Step();
        return special;
    }

    /// <summary>
    /// Moves forward only, at most 0.25 per fixed step, so the body cannot jump over a column 1
    /// deep. From Z 10 to 20 that is 40 moves. The step after the loop lets physics see the final
    /// position; for a target already reached it is the only one.
    /// </summary>
    private void RunTo(float z)
    {
        while (body.Transform.Position.Z < z - 1e-4f)
        {
            body.Transform.Position = new Vector3(0, 0, MathF.Min(z, body.Transform.Position.Z + 0.25f));
            host.StepFixed();
        }
        host.StepFixed();
    }

    private void Emit(string name) => bus.Emit(name, new SpatialEvent { position = body.Transform.Position }, null);

    [Fact]
    public void The_column_stands_on_the_terrain_half_a_second_after_the_probe_five_times_as_tall_as_the_post()
    {
        SpecialPointWorldMarker marker = Marker(PointType.Jump);
        Assert.True(marker.probeHasBeenCollected);
        // The marker hangs at Y 3, but the object it places belongs on the terrain right below, at
        // Y 0.
        Assert.True(Vector3.Distance(new Vector3(0, 0, MarkerZ), marker.gameObjectToPlace!.Transform.Position) < 1e-3f);
        Assert.True(marker.gameObjectForJump!.ActiveSelf);
        Assert.False(marker.gameObjectForSecondJump!.ActiveSelf);
        Assert.False(marker.gameObjectForLand!.ActiveSelf);
        Assert.Null(marker.GetComponent<BoxCollider>());

        host.Advance(SpecialPointWorldMarker.VolumeDelay);

        BoxCollider volume = marker.GetComponent<BoxCollider>()!;
        Assert.True(volume.isTrigger);
        Assert.Equal(1f, volume.Bounds.Size.X, 1e-3f);
        Assert.Equal(1f, volume.Bounds.Size.Z, 1e-3f);
        // The drawn post is its height and its line's width tall; the icon rides at the runner's height, within it.
        float drawn = MarkerTemplate.PostHeight + marker.GameObject.GetComponentInChildren<Engine.Rendering.LineRenderer>()!.width;
        Assert.Equal(SpecialPointWorldMarker.VolumeHeightFactor * drawn, volume.Bounds.Size.Y, 1e-3f);
        Assert.Equal(MarkerZ, volume.Bounds.Center.Z, 1e-3f);
    }

    [Fact]
    public void A_jump_in_a_second_jump_column_does_nothing_and_the_second_jump_hits_it_by_its_distance_along_the_run()
    {
        SpecialPointWorldMarker marker = Marker(PointType.SecondJump);
        host.Advance(SpecialPointWorldMarker.VolumeDelay);

        RunTo(MarkerZ);
        Emit(VelmoraEvents.CharacterJump);
        Assert.Equal(SpecialPointWorldMarker.State.Idle, marker.state);
        Emit(VelmoraEvents.CharacterSecondJump);
        // The repeat must not count: the marker is already hit, and heard holds a single entry
        // below.
        Emit(VelmoraEvents.CharacterSecondJump);
        RunTo(MarkerZ + 3);

        Assert.Equal(SpecialPointWorldMarker.State.Hit, marker.state);
        // Level with the marker along the run: 0; leaving after the hit reports nothing.
        Assert.Equal(["hit 0"], heard);
        Assert.Contains(host.Logs.Entries, e => e.Message == "On trigger enter: Runner");
        Assert.Contains(host.Logs.Entries, e => e.Message == "On trigger exit: Runner");
    }

    /// <summary>
    /// The column spans Z 19.5 to 20.5. At 18.5 the capsule's front reaches only 18.9, so the first
    /// jump is outside; at 23 its back is at 22.6, so the column has been crossed and left. The
    /// second jump comes after the miss and changes nothing.
    /// </summary>
    [Fact]
    public void A_jump_just_before_the_column_does_not_hit_and_leaving_it_misses()
    {
        SpecialPointWorldMarker marker = Marker(PointType.Jump);
        host.Advance(SpecialPointWorldMarker.VolumeDelay);

        RunTo(MarkerZ - 1.5f);
        Emit(VelmoraEvents.CharacterJump);
        RunTo(MarkerZ + 3);
        Emit(VelmoraEvents.CharacterJump);

        Assert.Equal(SpecialPointWorldMarker.State.Missed, marker.state);
        Assert.Equal(["miss"], heard);
    }

    [Fact]
    public void A_marker_back_from_the_pool_is_as_made_has_no_column_until_its_new_probe_and_can_be_hit_again()
    {
        GameObject taken = host.Engine.Pool.Spawn(MarkerTemplate.Marker, new Vector3(0, 3, MarkerZ), Quaternion.Identity);
        SpecialPointWorldMarker marker = taken.GetComponent<SpecialPointWorldMarker>()!;
        MarkerPaint paint = taken.GetComponent<MarkerPaint>()!;
        marker.SpecialPoint = new World3DPoint(new Vector3(0, 3, MarkerZ), PointType.Jump);
        // The extra 0.1 leaves time for the probe, since this test skips the single frame that
        // Marker runs first.
        host.Advance(SpecialPointWorldMarker.VolumeDelay + 0.1f);
        RunTo(MarkerZ);
        Emit(VelmoraEvents.CharacterJump);
        Assert.Equal(paint.hitColor, paint.post!.color);
        Assert.False(paint.icon!.ActiveSelf);

        // The runner is still inside the column here, so isInside has to be cleared by the reuse
        // and not by a normal exit.
        host.Engine.Pool.Despawn(taken);
        body.Transform.Position = new Vector3(0, 0, 10);
        host.StepFixed();
        GameObject again = host.Engine.Pool.Spawn(MarkerTemplate.Marker, new Vector3(0, 3, MarkerZ), Quaternion.Identity);
        // Another type than in the first life, to show that the choice of icon is made afresh.
        marker.SpecialPoint = new World3DPoint(new Vector3(0, 3, MarkerZ), PointType.SecondJump);
        host.Step();

        Assert.Same(taken, again);
        Assert.Equal(SpecialPointWorldMarker.State.Idle, marker.state);
        Assert.False(marker.isInside);
        Assert.Equal(MarkerTemplate.PostColor, paint.post.color);
        Assert.True(paint.icon.ActiveSelf);
        Assert.Equal(0, paint.hitEffect!.AliveCount);
        Assert.True(marker.gameObjectForSecondJump!.ActiveSelf);
        Assert.False(marker.gameObjectForJump!.ActiveSelf);
        // The collider of the first life stays on the object but is switched off, so the runner
        // cannot trigger it before the new probe and delay.
        Assert.False(marker.GetComponent<BoxCollider>()!.Enabled);

        host.Advance(SpecialPointWorldMarker.VolumeDelay);
        Assert.True(marker.GetComponent<BoxCollider>()!.Enabled);
        var columns = new List<BoxCollider>();
        marker.GameObject.GetComponents(columns);
        // The old column is enabled again; adding a new one at each reuse would leave two here.
        Assert.Single(columns);
        RunTo(MarkerZ);
        Emit(VelmoraEvents.CharacterSecondJump);

        Assert.Equal(SpecialPointWorldMarker.State.Hit, marker.state);
        Assert.Equal(["hit 0", "hit 0"], heard);
    }
}
