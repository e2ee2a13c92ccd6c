using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora.Engine.Cameras;

/// <summary>
/// Drives the camera on its object from the live virtual camera: every frame, after the scene has moved, it
/// takes the top camera of the registry, blends into it with <see cref="defaultBlend"/> when it changes (a cut
/// when the blend has no time), and copies the resulting state to the camera. Virtual cameras run on scaled game
/// time, so blends and easing stop while the game is paused.
/// </summary>
public sealed class CameraBrain : Behaviour, IWorldShiftReceiver
{
    public CameraBlendDefinition defaultBlend = new(CameraBlendStyle.EaseInOut, 2f);
    public Vector3 worldUp = Vector3.UnitY;

    private const int DebugCanvasSortOrder = 900;

    private readonly System.Text.StringBuilder debugText = new();
    private Camera? outputCamera;
    private Label? debugLabel;
    private bool stateIsValid;

    /// <summary>The camera being filmed (the one blended into, during a blend), or null.</summary>
    public VirtualCameraBase? ActiveVirtualCamera { get; private set; }

    public CameraBlend? ActiveBlend { get; private set; }

    public bool IsBlending => ActiveBlend is not null;

    /// <summary>The state copied to the camera in the last frame.</summary>
    public CameraState CurrentState { get; private set; } = CameraState.Default;

    /// <summary>True when <paramref name="vcam"/> is filmed now, directly, as a live child or as part of the blend.</summary>
    public bool IsLive(VirtualCameraBase vcam) =>
        ReferenceEquals(vcam, ActiveVirtualCamera) || (ActiveVirtualCamera?.IsLiveChild(vcam) ?? false) || (ActiveBlend?.Uses(vcam) ?? false);

    public void OnWorldShifted(Vector3 offset) => CurrentState = CurrentState with { Position = CurrentState.Position + offset };

    protected internal override void Awake() => outputCamera = GetComponent<Camera>();

    protected internal override void OnEnable() => stateIsValid = false;

    protected internal override void LateUpdate()
    {
        // The first frame snaps: there is nothing to ease from.
        float deltaTime = stateIsValid ? Host.Time.DeltaTime : -1;
        VirtualCameraBase? wanted = Host.Cameras.Top();
        if (!ReferenceEquals(wanted, ActiveVirtualCamera))
        {
            Switch(ActiveVirtualCamera, wanted, deltaTime);
        }
        if (wanted is null)
        {
            ActiveBlend = null;
            return;
        }
        wanted.UpdateCameraState(worldUp, deltaTime);
        CameraState state = wanted.State;
        if (ActiveBlend is { } blend)
        {
            blend.TimeInBlend += deltaTime < 0 ? blend.Duration : deltaTime;
            if (blend.IsComplete)
            {
                ActiveBlend = null;
            }
            else
            {
                blend.UpdateCameraState(worldUp, deltaTime);
                state = blend.State;
            }
        }
        Apply(state);
        stateIsValid = true;
        ShowDebugLabels();
    }

    protected internal override void OnDestroy()
    {
        if (debugLabel is { IsDestroyed: false })
        {
            GameObject.Destroy(debugLabel.Transform.Root.GameObject);
        }
    }

    // Written only while some camera asks for a label, so a normal frame builds no text.
    private void ShowDebugLabels()
    {
        IReadOnlyList<VirtualCameraBase> cameras = Host.Cameras.DebugLabels;
        if (cameras.Count == 0)
        {
            debugLabel?.GameObject.SetActive(false);
            return;
        }
        debugLabel ??= DebugLabel();
        debugLabel.GameObject.SetActive(true);
        debugText.Clear();
        foreach (VirtualCameraBase camera in cameras)
        {
            debugText.Append(camera.Name).Append(": ").Append(camera.Description).Append('\n');
        }
        debugLabel.text = debugText.ToString();
    }

    private Label DebugLabel()
    {
        Canvas canvas = UIBuilder.Canvas("[Camera Debug]", Host, DebugCanvasSortOrder);
        Label label = UIBuilder.Label("Labels", canvas.Transform, Vector2.Zero, "", 20, Alignment.UpperLeft);
        RectTransform rect = label.GetComponent<RectTransform>()!;
        rect.Stretch();
        rect.sizeDelta = new Vector2(-24, -24);
        return label;
    }

    private void Switch(VirtualCameraBase? previous, VirtualCameraBase? wanted, float deltaTime)
    {
        ActiveVirtualCamera = wanted;
        if (wanted is null)
        {
            return;
        }
        ActiveBlend = stateIsValid ? CameraBlend.Create(previous, wanted, defaultBlend, ActiveBlend) : null;
        wanted.OnTransitionFromCamera(previous, worldUp, deltaTime);
        Host.Cameras.RaiseCameraActivated(wanted, previous);
        if (ActiveBlend is null)
        {
            Host.Cameras.RaiseCameraCut(wanted);
        }
    }

    private void Apply(in CameraState state)
    {
        CurrentState = state;
        Transform.SetPositionAndRotation(state.Position, state.Rotation);
        if (outputCamera is not null)
        {
            outputCamera.fieldOfView = state.FieldOfView;
        }
    }
}
