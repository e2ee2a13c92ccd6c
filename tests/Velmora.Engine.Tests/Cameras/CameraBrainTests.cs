/*
 * Checks how a camera brain picks, blends and follows virtual cameras on a headless host stepped
 * by hand. Each test builds a brain through Brain and one or more cameras through Camera, then
 * steps the host and reads the brain's transform or the camera's state. The order in which cameras
 * are made matters, since the later of two equal priorities wins. The constructor subscribes to
 * the activation and cut events before any camera exists, so the events list holds them from the
 * first one on.
 */
using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Engine.Tests.Physics;

namespace Velmora.Engine.Tests.Cameras;

public sealed class CameraBrainTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();
    private readonly List<string> events = [];

    public CameraBrainTests()
    {
        // The first camera has no predecessor, so its outgoing camera is null and the line ends in
        // "from none".
        host.Engine.Cameras.OnCameraActivated += (incoming, outgoing) => events.Add($"activated {incoming.Name} from {outgoing?.Name ?? "none"}");
        host.Engine.Cameras.OnCameraCut += camera => events.Add($"cut {camera.Name}");
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Weights at t = 0.25 of a one second blend: linear gives 0.25, ease in-out gives 3t² - 2t³ =
    /// 0.1875 - 0.03125 = 0.15625, and the custom curve, which reaches 1 at 0.5, gives 0.5. A blend
    /// time of zero and the Cut style both arrive at once, so their weight is 1.
    /// </summary>
    public static TheoryData<CameraBlendStyle, float, float> Blends => new()
    {
        // style, blend time, weight of the new camera a quarter of a second after the switch
        { CameraBlendStyle.Linear, 1f, 0.25f },
        { CameraBlendStyle.EaseInOut, 1f, 0.15625f },
        { CameraBlendStyle.Custom, 1f, 0.5f },
        { CameraBlendStyle.Linear, 0f, 1f },
        { CameraBlendStyle.Cut, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void A_camera_of_higher_priority_takes_over_through_the_brains_blend(CameraBlendStyle style, float time, float weightAfterAQuarterSecond)
    {
        // Makes one step last exactly the quarter second that the weights are given for.
        host.FrameDelta = 0.25;
        CameraBrain brain = Brain(new CameraBlendDefinition(style, time, AnimationCurve.Linear(0, 0, 0.5f, 1)));
        Camera(name: "A", Vector3.Zero, priority: 10);
        host.Step();
        Assert.Equal(Vector3.Zero, brain.Transform.Position);

        VirtualCamera b = Camera(name: "B", new Vector3(8, 0, 0), priority: 20);
        host.Step();

        // A stands at 0 and B at 8 on X, so the position is the weight times 8: the ease in-out
        // row expects 1.25.
        Assert.Equal(8 * weightAfterAQuarterSecond, brain.Transform.Position.X, 4);
        Assert.Same(b, brain.ActiveVirtualCamera);
        // A weight of 1 after one step means there was no blend, and then the brain reports "cut
        // B" as well. Camera A has nothing to blend from, so its cut is expected in both cases.
        bool blends = weightAfterAQuarterSecond < 1;
        Assert.Equal(blends ? ["activated A from none", "cut A", "activated B from A"] : ["activated A from none", "cut A", "activated B from A", "cut B"], events);
        // Together with the step above this makes 1.25 seconds, past the longest blend of one
        // second.
        host.Step(4);
        Assert.Equal(new Vector3(8, 0, 0), brain.Transform.Position);
        Assert.False(brain.IsBlending);
    }

    [Fact]
    public void Equal_priorities_go_to_the_camera_enabled_last_and_a_disabled_live_camera_hands_back()
    {
        CameraBrain brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Cut, 0));
        VirtualCamera first = Camera("first", new Vector3(1, 0, 0), priority: 10);
        // Made after "first" and enabled at the end of Camera, which is what lets it win the tie.
        VirtualCamera second = Camera("second", new Vector3(2, 0, 0), priority: 10);
        host.Step();
        Assert.Same(second, brain.ActiveVirtualCamera);

        second.Enabled = false;
        host.Step();

        Assert.Same(first, brain.ActiveVirtualCamera);
        Assert.Equal(new Vector3(1, 0, 0), brain.Transform.Position);
    }

    // At 5 m/s the body moves 0.1 m per physics step; a camera reading the physics pose would jump in steps.
    [Theory]
    [InlineData(144)]
    [InlineData(37)]
    public void A_follow_camera_moves_evenly_with_an_interpolated_body_at_any_display_rate(int framesPerSecond)
    {
        // 144 frames a second is faster than the physics steps and 37 is slower, so some frames
        // have no physics step at the one rate, and some have more than one at the other.
        host.FrameDelta = 1.0 / framesPerSecond;
        Rigidbody runner = new PhysicsScene(host).Runner(Vector3.Zero, speed: 5);
        runner.interpolation = RigidbodyInterpolation.Interpolate;
        CameraBrain brain = Brain(new CameraBlendDefinition(CameraBlendStyle.Cut, 0));
        VirtualCamera follow = Camera("follow", Vector3.Zero, priority: 10, body => body.followOffset = new Vector3(0, 2, -5));
        follow.follow = runner.Transform;
        follow.lookAt = runner.Transform;
        // One second of running up, so that the measured frames start from steady motion.
        host.Step(framesPerSecond);

        float lastZ = brain.Transform.Position.Z;
        for (int i = 0; i < framesPerSecond; i++)
        {
            host.Step();
            Assert.Equal(runner.DrawnPosition + new Vector3(0, 2, -5), brain.Transform.Position);
            // The camera must advance by speed over rate each frame: about 0.0347 m at 144 and
            // 0.1351 m at 37. Following the physics pose would give 0 or 0.1 m at 144 instead.
            Assert.Equal(5f / framesPerSecond, brain.Transform.Position.Z - lastZ, 3);
            lastZ = brain.Transform.Position.Z;
        }
        var towardsTarget = Vector3.Normalize(runner.DrawnPosition - brain.Transform.Position);
        // The dot product of two unit vectors is 1 when they point the same way, so this checks
        // the aim without comparing rotations.
        Assert.Equal(1f, Vector3.Dot(brain.Transform.Forward, towardsTarget), 4);
    }

    [Fact]
    public void A_damped_camera_eases_after_its_target_but_moves_with_a_reported_warp()
    {
        Brain(new CameraBlendDefinition(CameraBlendStyle.Cut, 0));
        var target = new GameObject("target", host.Engine);
        VirtualCamera follow = Camera("follow", Vector3.Zero, priority: 10, body =>
        {
            body.followOffset = new Vector3(0, 0, -5);
            body.damping = new Vector3(0.5f);
        });
        follow.follow = target.Transform;
        // The first step puts the camera at its full offset; damping has no earlier position to
        // ease from.
        host.Step();
        Assert.Equal(new Vector3(0, 0, -5), follow.State.Position);

        target.Transform.Position = new Vector3(0, 0, 10);
        host.Step();
        // Without damping the camera would already be at 10 - 5 = 5. The upper bound of 4.9 proves
        // that it lags, and the lower one that it did not move away from its target.
        Assert.InRange(follow.State.Position.Z, -5f, 4.9f);

        float lagging = follow.State.Position.Z;
        target.Transform.Position += new Vector3(0, 0, 100);
        // The move and the report go together and cover the same distance. Without the report, the
        // 100 units would be eased over like any other movement.
        follow.OnTargetObjectWarped(target.Transform, new Vector3(0, 0, 100));
        host.Step();
        // The gain is the whole warp of 100 plus at most 5 of the distance still to be caught up
        // from the earlier move.
        Assert.InRange(follow.State.Position.Z - lagging, 100f, 105f);
    }

    private CameraBrain Brain(CameraBlendDefinition blend)
    {
        var main = new GameObject("Main Camera", host.Engine) { Tag = Tags.MainCamera };
        main.AddComponent<Camera>();
        CameraBrain brain = main.AddComponent<CameraBrain>();
        brain.defaultBlend = blend;
        return brain;
    }

    /// <summary>
    /// Builds the object inactive and activates it last, so the camera is first enabled with its
    /// position, priority and body already in place. Cameras are therefore enabled in the order of
    /// the calls to this method.
    /// </summary>
    private VirtualCamera Camera(string name, Vector3 position, int priority, Action<FollowOffsetBody>? body = null)
    {
        var gameObject = new GameObject(name, host.Engine);
        gameObject.SetActive(false);
        gameObject.Transform.Position = position;
        VirtualCamera camera = gameObject.AddComponent<VirtualCamera>();
        camera.priority = priority;
        if (body is not null)
        {
            body(gameObject.AddComponent<FollowOffsetBody>());
        }
        gameObject.SetActive(true);
        return camera;
    }
}
