using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.RageLevels;
using Velmora.Services;
using Velmora.UI.Transitions;

namespace Velmora;

/// <summary>
/// The test track's cameras: the main camera driven by a camera brain, the menu's camera sequence (three views of
/// the character at the start line, each switch covered by the fade) and the follow camera that takes over, with
/// an eased blend, once the run starts.
/// </summary>
public static class TrackCameras
{
    public const string MainCameraName = "Main Camera";
    public const string MenuCamerasName = "Menu Cameras";
    public const string FollowCameraName = "Follow Camera";
    public const float MenuHold = 3f;

    private static readonly Vector3 followOffset = new(0f, 3.4f, -7.5f);

    /// <summary>Builds the cameras for <paramref name="player"/>; the follow camera starts switched off, the menu sequence on.</summary>
    public static (GameObject MenuCameras, GameObject FollowCamera) Build(GameObject player)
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

        var menu = new GameObject(MenuCamerasName);
        menu.SetActive(false);
        CustomCameraBlendList list = menu.AddComponent<CustomCameraBlendList>();
        list.priority = 20;
        list.m_LookAt = player.Transform;
        list.m_Loop = true;
        list.transition = ServiceContainer.Shared.smoothTransition as BaseTransition;
        Vector3 start = player.Transform.Position;
        View(list, "Menu Front", start + new Vector3(0.8f, 1.7f, 4.6f));
        View(list, "Menu Side", start + new Vector3(4.8f, 1.2f, 1.2f));
        View(list, "Menu High", start + new Vector3(-3.5f, 6.5f, -6f));
        menu.SetActive(true);
        return (menu, follow);
    }

    private static void View(CustomCameraBlendList list, string name, Vector3 position)
    {
        var view = new GameObject(name);
        view.Transform.SetParent(list.Transform, worldPositionStays: false);
        view.Transform.Position = position;
        VirtualCamera camera = view.AddComponent<VirtualCamera>();
        camera.lookAtOffset = new Vector3(0f, 1f, 0f);
        // A cut under the fade: the new view is ready when the screen uncovers.
        list.m_Instructions.Add(new CustomCameraBlendList.Instruction
        {
            m_VirtualCamera = camera,
            m_Hold = MenuHold,
            m_Blend = new CameraBlendDefinition(CameraBlendStyle.Cut, 0f),
        });
    }
}
