using Velmora.Engine.Cameras;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Keeps the follow camera's sideways offset in step with the screen's shape: every frame the offset's x is the
/// forwarded shadow point's forward offset divided by the aspect ratio, so narrow screens keep the track ahead in view.
/// </summary>
public sealed class GameplayCameraSettings : Behaviour
{
    public ShadowPoint? forwardedShadowPoint;
    public VirtualCamera? followCamera;
    public float aspectRatio;

    private FollowOffsetBody? currentTransposer;

    protected override void Awake() => currentTransposer = followCamera?.GetComponent<FollowOffsetBody>();

    protected override void Update()
    {
        aspectRatio = Host.Application.ScreenWidth / (float)Host.Application.ScreenHeight;
        if (currentTransposer is not null && forwardedShadowPoint is not null)
        {
            currentTransposer.followOffset.X = forwardedShadowPoint.localOffset.Z / aspectRatio;
        }
    }
}
