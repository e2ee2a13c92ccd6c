using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.RageLevels;

namespace Velmora;

/// <summary>
/// The test track's cameras: the main camera driven by a camera brain, the menu's camera sequence (three views of
/// the character at the start line, each switch covered by the fade), the merchant's camera sequence (two close
/// views of the character, eased into each other, left switched off until a shop screen shows it) and the follow
/// camera that takes over, with an eased blend, once the run starts. The scene shuffler gives both sequences the
/// fade that covers their switches.
/// </summary>
public static class TrackCameras
{
    public const string MainCameraName = "Main Camera";
    public const string MenuCamerasName = "Menu Cameras";
    public const string MerchantCamerasName = "Merchant Cameras";
    public const string FollowCameraName = "Follow Camera";
    public const float MenuHold = 3f;
    public const float MerchantHold = 4f;

    private static readonly Vector3 followOffset = new(0f, 3.4f, -7.5f);

    /// <summary>Builds the cameras for <paramref name="player"/>; the follow camera and the merchant sequence start switched off, the menu sequence on.</summary>
    public static (CustomCameraBlendList MenuCameras, CustomCameraBlendList MerchantCameras, GameObject FollowCamera) Build(GameObject player)
    {
        ArgumentNullException.ThrowIfNull(player);
        var main = new GameObject(MainCameraName) { Tag = Tags.MainCamera };
        main.Transform.LocalPosition = player.Transform.Position + followOffset;
        Camera camera = main.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        // A little beyond the thinnest fog's end: the world places a sector as its newest one comes into this view.
        camera.farClip = 230f;
        main.AddComponent<CameraBrain>().defaultBlend = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.2f);
        main.AddComponent<OutlineEffect>();
        main.AddComponent<OutlinerResolutionSettings>();
        main.AddComponent<AmbienceManagerPlayerSetter>();

        var follow = new GameObject(FollowCameraName);
        follow.SetActive(false);
        VirtualCamera followCamera = follow.AddComponent<VirtualCamera>();
        followCamera.follow = player.Transform;
        followCamera.lookAt = player.Transform;
        // Ahead of the character, and slow to follow its height, so jumps read as jumps instead of the world bobbing.
        followCamera.lookAtOffset = new Vector3(0f, 0f, 6f);
        followCamera.lookAtDamping = new Vector3(0f, 0.8f, 0f);
        FollowOffsetBody body = follow.AddComponent<FollowOffsetBody>();
        body.followOffset = followOffset;
        body.damping = new Vector3(0f, 0.4f, 0f);

        Vector3 start = player.Transform.Position;
        CustomCameraBlendList menu = Sequence(MenuCamerasName, player);
        // Cuts under the fade: the new view is ready when the screen uncovers.
        var cut = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f);
        View(menu, "Menu Front", start + new Vector3(0.8f, 1.7f, 4.6f), MenuHold, cut);
        View(menu, "Menu Side", start + new Vector3(4.8f, 1.2f, 1.2f), MenuHold, cut);
        View(menu, "Menu High", start + new Vector3(-3.5f, 6.5f, -6f), MenuHold, cut);
        menu.GameObject.SetActive(true);

        CustomCameraBlendList merchant = Sequence(MerchantCamerasName, player);
        var ease = new CameraBlendDefinition(CameraBlendStyle.EaseInOut, 1.5f);
        View(merchant, "Merchant Close", start + new Vector3(-1.6f, 1.3f, 2.6f), MerchantHold, ease);
        View(merchant, "Merchant Wide", start + new Vector3(2.4f, 2.2f, 3.8f), MerchantHold, ease);
        return (menu, merchant, follow);
    }

    // Switched off while it is filled, as a scene loaded from data would be.
    private static CustomCameraBlendList Sequence(string name, GameObject player)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        CustomCameraBlendList list = root.AddComponent<CustomCameraBlendList>();
        list.priority = 20;
        list.m_LookAt = player.Transform;
        list.m_Loop = true;
        return list;
    }

    private static void View(CustomCameraBlendList list, string name, Vector3 position, float hold, CameraBlendDefinition blend)
    {
        var view = new GameObject(name);
        view.Transform.SetParent(list.Transform, worldPositionStays: false);
        view.Transform.Position = position;
        VirtualCamera camera = view.AddComponent<VirtualCamera>();
        camera.lookAtOffset = new Vector3(0f, 1f, 0f);
        list.m_Instructions.Add(new CustomCameraBlendList.Instruction
        {
            m_VirtualCamera = camera,
            m_Hold = hold,
            m_Blend = blend,
        });
    }
}
