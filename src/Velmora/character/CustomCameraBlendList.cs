using System.Numerics;
using Velmora.Engine.Cameras;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.UI.Transitions;
using TransitionState = Velmora.UI.Transitions.State;

namespace Velmora;

/// <summary>
/// A virtual camera that plays a sequence of its child cameras, each held for a while and blended into the
/// next, and covers each switch between two of them with a screen transition: fade out, switch, fade in. Its
/// clock is scaled game time, so the sequence stops while the game is paused; it does nothing until it goes live.
/// </summary>
public sealed class CustomCameraBlendList : VirtualCameraBase, IWorldShiftReceiver
{
    /// <summary>One step of the sequence: a direct child camera, how long to stay on it, and the blend into it.</summary>
    public sealed class Instruction
    {
        public VirtualCameraBase? m_VirtualCamera;
        public float m_Hold;
        public CameraBlendDefinition m_Blend = new();
    }

    public Transform? m_LookAt;
    public Transform? m_Follow;
    public bool m_ShowDebugText;

    /// <summary>After the last instruction, start again from the first.</summary>
    public bool m_Loop;
    public List<Instruction> m_Instructions = [];

    /// <summary>Covers each switch between two instruction cameras; set when the gameplay scene is loaded.</summary>
    public BaseTransition? transition;

    private VirtualCameraBase[]? m_ChildCameras;
    private TransitionRun? blendOutAwait;
    private CameraState m_State = CameraState.Default;
    private float mActivationTime = -1;
    private int mCurrentInstruction = -1;
    private CameraBlend? mActiveBlend;

    /// <summary>The child camera the sequence is on, or null.</summary>
    public VirtualCameraBase? LiveChild { get; private set; }

    /// <summary>The camera this list is becoming live from, until its next update has used it.</summary>
    public VirtualCameraBase? TransitioningFrom { get; private set; }

    public override CameraState State => m_State;

    /// <summary>The last state moves with the world, so a blend from this list starts where it was seen.</summary>
    public void OnWorldShifted(Vector3 offset) => m_State = m_State with { Position = m_State.Position + offset };

    public override Transform? LookAt
    {
        get => ResolveLookAt(m_LookAt);
        set => m_LookAt = value;
    }

    public override Transform? Follow
    {
        get => ResolveFollow(m_Follow);
        set => m_Follow = value;
    }

    /// <summary>The running blend, "(none)" without a live child, else the live child's name in square brackets.</summary>
    public override string Description =>
        mActiveBlend is not null ? mActiveBlend.Description : LiveChild is null ? "(none)" : "[" + LiveChild.Name + "]";

    /// <summary>The direct child virtual cameras, inactive ones included, in hierarchy order.</summary>
    public IReadOnlyList<VirtualCameraBase> ChildCameras
    {
        get
        {
            UpdateListOfChildren();
            return m_ChildCameras!;
        }
    }

    public bool IsBlending => mActiveBlend is not null;

    /// <summary>The instruction being played, or −1 before the list has gone live.</summary>
    public int CurrentInstruction => mCurrentInstruction;

    public override bool IsLiveChild(VirtualCameraBase vcam, bool dominantChildOnly = false) =>
        ReferenceEquals(vcam, LiveChild) || (mActiveBlend?.Uses(vcam) ?? false);

    /// <summary>Forgets the child list and the live child; the list is rebuilt when next needed.</summary>
    public void InvalidateListOfChildren()
    {
        m_ChildCameras = null;
        LiveChild = null;
    }

    public override void OnTargetObjectWarped(Transform target, Vector3 positionDelta)
    {
        UpdateListOfChildren();
        foreach (VirtualCameraBase child in m_ChildCameras!)
        {
            child.OnTargetObjectWarped(target, positionDelta);
        }
        base.OnTargetObjectWarped(target, positionDelta);
    }

    public override void OnTransitionFromCamera(VirtualCameraBase? fromCam, Vector3 worldUp, float deltaTime)
    {
        base.OnTransitionFromCamera(fromCam, worldUp, deltaTime);
        mActivationTime = GameTime();
        mCurrentInstruction = 0;
        LiveChild = null;
        mActiveBlend = null;
        TransitioningFrom = fromCam;
        UpdateCameraState(worldUp, deltaTime);
    }

    public override void InternalUpdateCameraState(Vector3 worldUp, float deltaTime)
    {
        if (!PreviousStateIsValid)
        {
            mCurrentInstruction = -1;
            mActiveBlend = null;
        }
        bool live = IsActiveAndEnabled;
        if (live)
        {
            UpdateListOfChildren();
            AdvanceCurrentInstruction(deltaTime);
        }
        VirtualCameraBase? wanted = mCurrentInstruction >= 0 && mCurrentInstruction < m_Instructions.Count ? m_Instructions[mCurrentInstruction].m_VirtualCamera : null;
        if (wanted is not null)
        {
            VirtualCameraBase? previous = LiveChild;
            LiveChild = wanted;
            if (blendOutAwait is { IsCompleted: true } fadedOut)
            {
                if (fadedOut.Failure is { } failure)
                {
                    Log.Error($"The camera list '{Name}' switches without its fade-out, which failed: ", failure);
                }
                blendOutAwait = null;
                BeginSwitch(previous, wanted, worldUp, deltaTime);
            }
            if (!ReferenceEquals(previous, LiveChild))
            {
                if (transition is not null && IsInstructionCamera(previous) && IsInstructionCamera(LiveChild) && live)
                {
                    blendOutAwait = transition.StartBlendOut();
                }
                else
                {
                    BeginSwitch(previous, LiveChild, worldUp, deltaTime);
                }
            }
        }
        if (blendOutAwait is not null)
        {
            // The old view stays on screen while it is being covered.
            return;
        }
        if (mActiveBlend is { } blend)
        {
            blend.TimeInBlend += deltaTime >= 0 ? deltaTime : blend.Duration;
            if (blend.IsComplete)
            {
                mActiveBlend = null;
                if (IsInstructionCamera(LiveChild) && live)
                {
                    transition?.StartBlendIn();
                }
            }
            else
            {
                blend.UpdateCameraState(worldUp, deltaTime);
                m_State = blend.State;
                TransitioningFrom = null;
                PreviousStateIsValid = true;
                return;
            }
        }
        if (LiveChild is { } child)
        {
            if (TransitioningFrom is not null)
            {
                child.OnTransitionFromCamera(TransitioningFrom, worldUp, deltaTime);
            }
            child.UpdateCameraState(worldUp, deltaTime);
            m_State = child.State;
        }
        TransitioningFrom = null;
        PreviousStateIsValid = true;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        InvalidateListOfChildren();
        mActiveBlend = null;
        if (m_ShowDebugText)
        {
            Host.Cameras.AddDebugLabel(this);
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Host.Cameras.RemoveDebugLabel(this);
        if (transition is { State: TransitionState.BlendingOut or TransitionState.BlendedOut })
        {
            // Never leave the screen covered by a switch that will not finish.
            transition.StartBlendIn();
        }
    }

    private void AdvanceCurrentInstruction(float deltaTime)
    {
        int count = m_Instructions.Count;
        if (m_ChildCameras is not { Length: > 0 } || count == 0 || mActivationTime < 0)
        {
            mActivationTime = -1;
            mCurrentInstruction = -1;
            mActiveBlend = null;
            return;
        }
        float now = GameTime();
        if (deltaTime < 0 || mCurrentInstruction < 0)
        {
            mActivationTime = now;
            mCurrentInstruction = 0;
        }
        if (mCurrentInstruction > count - 1)
        {
            mActivationTime = now;
            mCurrentInstruction = count - 1;
        }
        float holdTime = m_Instructions[mCurrentInstruction].m_Hold;
        float minHold = mCurrentInstruction < count - 1 || m_Loop ? 0 : float.MaxValue;
        if (now - mActivationTime > MathF.Max(minHold, holdTime))
        {
            mActivationTime = now;
            mCurrentInstruction++;
            if (m_Loop && mCurrentInstruction == count)
            {
                mCurrentInstruction = 0;
            }
        }
    }

    private void BeginSwitch(VirtualCameraBase? previous, VirtualCameraBase wanted, Vector3 worldUp, float deltaTime)
    {
        if (!wanted.GameObject.ActiveSelf)
        {
            wanted.GameObject.SetActive(true);
            wanted.UpdateCameraState(worldUp, deltaTime);
        }
        wanted.OnTransitionFromCamera(previous, worldUp, deltaTime);
        Host.Cameras.RaiseCameraActivated(wanted, previous);
        if (previous is null)
        {
            return;
        }
        mActiveBlend = CameraBlend.Create(previous, wanted, m_Instructions[mCurrentInstruction].m_Blend, mActiveBlend);
        if (mActiveBlend is not null && mActiveBlend.Uses(previous))
        {
            return;
        }
        Host.Cameras.RaiseCameraCut(wanted);
        if (IsInstructionCamera(wanted) && IsActiveAndEnabled)
        {
            transition?.StartBlendIn();
        }
    }

    private void UpdateListOfChildren()
    {
        if (m_ChildCameras is not null)
        {
            return;
        }
        var children = new List<VirtualCameraBase>();
        foreach (VirtualCameraBase camera in GameObject.GetComponentsInChildren<VirtualCameraBase>(includeInactive: true))
        {
            if (ReferenceEquals(camera.Transform.Parent, Transform))
            {
                children.Add(camera);
            }
        }
        m_ChildCameras = [.. children];
        ValidateInstructions();
    }

    private void ValidateInstructions()
    {
        foreach (Instruction instruction in m_Instructions)
        {
            if (instruction.m_VirtualCamera is { } camera && Array.IndexOf(m_ChildCameras!, camera) < 0)
            {
                instruction.m_VirtualCamera = null;
            }
        }
        mActiveBlend = null;
    }

    private bool IsInstructionCamera(VirtualCameraBase? camera)
    {
        if (camera is null)
        {
            return false;
        }
        foreach (Instruction instruction in m_Instructions)
        {
            if (ReferenceEquals(instruction.m_VirtualCamera, camera))
            {
                return true;
            }
        }
        return false;
    }

    private float GameTime() => (float)Host.Time.TimeSinceStartup;
}
