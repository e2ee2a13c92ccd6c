/*
 * Tests small camera helpers in a headless host: outline thickness by screen width, the follow
 * camera's offset by aspect ratio, the shadow point's drop to the ground and the object that
 * tracks the main camera. Each test sets up the screen or the scene first, spawns the component,
 * steps frames where the result depends on them, and then reads transforms or fields. MainCamera
 * and Box build the shared props.
 */
using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;

namespace Velmora.Tests.Character;

public sealed class CameraComponentsTests : IDisposable
{
    private readonly HeadlessHost host = HeadlessHost.Create();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(2560, 3)]
    [InlineData(2000, 3)]
    [InlineData(1920, 2)]
    public void The_outline_grows_thicker_on_screens_at_least_2000_pixels_wide(int width, int iterations)
    {
        // The size must be set before the spawn: no frame is stepped, so the thickness has to be
        // settled while the camera is being spawned.
        host.Engine.Application.SetScreenSize(width, 1080);
        GameObject camera = host.Spawn(new Template("Main Camera", root =>
        {
            root.AddComponent<Camera>();
            root.AddComponent<OutlineEffect>();
            root.AddComponent<OutlinerResolutionSettings>();
        }));

        Assert.Equal(iterations, camera.GetComponent<OutlineEffect>()!.dilateIterations);
    }

    [Theory]
    [InlineData(1280, 720, 9f)]
    [InlineData(720, 1280, 28.444f)]
    public void The_follow_cameras_sideways_offset_is_the_shadow_points_forward_offset_over_the_aspect_ratio(int width, int height, float offsetX)
    {
        // With a forward offset of 16, 1280 x 720 has a ratio of 1.778 and gives 16 / 1.778 = 9,
        // while 720 x 1280 has 0.5625 and gives 28.444.
        host.Engine.Application.SetScreenSize(width, height);
        GameplayCameraSettings settings = null!;
        host.Spawn(new Template("Gameplay camera", root =>
        {
            root.AddComponent<VirtualCamera>();
            root.AddComponent<FollowOffsetBody>();
            settings = root.AddComponent<GameplayCameraSettings>();
            settings.followCamera = root.GetComponent<VirtualCamera>();
            settings.forwardedShadowPoint = root.AddComponent<ShadowPoint>();
            settings.forwardedShadowPoint.localOffset = new Vector3(0, 0, 16);
        }));
        host.Step();

        Assert.Equal(width / (float)height, settings.aspectRatio);
        Assert.Equal(offsetX, settings.followCamera!.GetComponent<FollowOffsetBody>()!.followOffset.X, 3);
    }

    [Fact]
    public void A_shadow_point_lands_on_the_ground_below_its_targets_point_and_not_on_the_player()
    {
        // One unit high and centred at -0.5, the ground has its top at y = 0; it reaches from -25
        // to 25 along z.
        Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50), Layers.Terrain);
        var player = Box("Player", new Vector3(0, 1, 10), new Vector3(1, 2, 1), Layers.Default);
        player.Tag = Tags.Player;
        ShadowPoint shadow = new GameObject("Shadow", host.Engine).AddComponent<ShadowPoint>();
        shadow.target = player.Transform;
        shadow.localOffset = new Vector3(0, 0, 3);
        host.Step(2);

        // The player's z of 10 plus the offset of 3 gives 13, and the height drops to the ground's
        // top at 0.
        Assert.Equal(new Vector3(0, 0, 13), shadow.Transform.Position);

        // This puts the point at z = 310, far past the ground's edge at 25. With nothing below it,
        // the shadow point goes to the origin.
        shadow.localOffset = new Vector3(0, 0, 300);
        host.Step();
        Assert.Equal(Vector3.Zero, shadow.Transform.Position);
    }

    [Fact]
    public void An_attached_object_follows_the_main_camera_and_finds_it_again_when_the_active_scene_changes()
    {
        GameObject first = MainCamera(new Vector3(1, 2, 3));
        var follower = new GameObject("Listener", host.Engine);
        follower.AddComponent<AttachToMainCamera>();
        host.Step();
        Assert.Equal(new Vector3(1, 2, 3), follower.Transform.Position);

        // The follower has to outlive the scene change, since the test is about the same component
        // finding a second camera.
        host.Scenes.DontDestroyOnLoad(follower);
        host.Scenes.Register("Next", _ => MainCamera(new Vector3(7, 8, 9)));
        // Switched off so that the old camera cannot be the one followed after the load.
        first.SetActive(false);
        host.Scenes.LoadSceneAsync("Next");
        host.Step(3);

        Assert.Equal(new Vector3(7, 8, 9), follower.Transform.Position);
    }

    private GameObject MainCamera(Vector3 position)
    {
        var camera = new GameObject("Main Camera", host.Engine) { Tag = Tags.MainCamera };
        camera.Transform.Position = position;
        camera.AddComponent<Camera>();
        return camera;
    }

    private GameObject Box(string name, Vector3 position, Vector3 size, int layer)
    {
        var box = new GameObject(name, host.Engine) { Layer = layer };
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().size = size;
        return box;
    }
}
