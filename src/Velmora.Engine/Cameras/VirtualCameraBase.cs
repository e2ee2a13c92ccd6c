using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Cameras;

/// <summary>
/// A virtual camera: a state the main camera can film from, chosen by the brain among the enabled top-level
/// cameras by <see cref="priority"/>. A camera below another virtual camera (its <see cref="ParentCamera"/>) is
/// never chosen by the brain; its parent decides when it is live and updates it.
/// </summary>
public abstract class VirtualCameraBase : Behaviour
{
    /// <summary>The brain films the enabled top-level camera with the highest priority; ties go to the one enabled last.</summary>
    public int priority = 10;

    private long updatedInFrame = -1;

    public string Name => GameObject.Name;

    /// <summary>A short text saying what the camera shows now, for debug labels.</summary>
    public virtual string Description => "";

    public abstract CameraState State { get; }

    /// <summary>The transform the camera aims at; resolve it through <see cref="ResolveLookAt"/>.</summary>
    public abstract Transform? LookAt { get; set; }

    /// <summary>The transform the camera moves with; resolve it through <see cref="ResolveFollow"/>.</summary>
    public abstract Transform? Follow { get; set; }

    /// <summary>False until the camera has computed a state since it was enabled; a camera without one snaps instead of easing.</summary>
    public bool PreviousStateIsValid { get; set; }

    /// <summary>The nearest virtual camera above this one, or null for a top-level camera.</summary>
    public VirtualCameraBase? ParentCamera => Transform.Parent?.GameObject.GetComponentInParent<VirtualCameraBase>();

    /// <summary>Order in which the cameras were last enabled; the registry breaks priority ties with it.</summary>
    internal long ActivationOrder { get; set; }

    /// <summary>True when <paramref name="vcam"/> is a child that this camera is showing now.</summary>
    public virtual bool IsLiveChild(VirtualCameraBase vcam, bool dominantChildOnly = false) => false;

    /// <summary>Called when the camera becomes live; <paramref name="fromCam"/> is the camera it takes over from, if any.</summary>
    public virtual void OnTransitionFromCamera(VirtualCameraBase? fromCam, Vector3 worldUp, float deltaTime)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            PreviousStateIsValid = false;
        }
    }

    /// <summary>Computes <see cref="State"/> for this frame; <paramref name="deltaTime"/> below 0 means "no easing, snap".</summary>
    public abstract void InternalUpdateCameraState(Vector3 worldUp, float deltaTime);

    /// <summary>A target jumped by <paramref name="positionDelta"/> (a respawn, a world shift): move with it instead of easing across the gap.</summary>
    public virtual void OnTargetObjectWarped(Transform target, Vector3 positionDelta)
    {
    }

    /// <summary>
    /// Updates the state, once per frame however many blends and parents ask. A camera that is not enabled and
    /// active keeps the state it had, so a blend away from a switched-off camera starts from its last view.
    /// </summary>
    public void UpdateCameraState(Vector3 worldUp, float deltaTime)
    {
        if (!IsActiveAndEnabled)
        {
            return;
        }
        long frame = Host.Time.FrameCount;
        if (updatedInFrame == frame)
        {
            return;
        }
        updatedInFrame = frame;
        InternalUpdateCameraState(worldUp, deltaTime);
    }

    /// <summary>The local target if set, else the parent camera's.</summary>
    protected Transform? ResolveLookAt(Transform? localLookAt) => Alive(localLookAt) ?? ParentCamera?.LookAt;

    /// <summary>The local target if set, else the parent camera's.</summary>
    protected Transform? ResolveFollow(Transform? localFollow) => Alive(localFollow) ?? ParentCamera?.Follow;

    protected internal override void OnEnable()
    {
        PreviousStateIsValid = false;
        Host.Cameras.Add(this);
    }

    protected internal override void OnDisable() => Host.Cameras.Remove(this);

    private static Transform? Alive(Transform? target) => target is { IsDestroyed: false } ? target : null;
}
