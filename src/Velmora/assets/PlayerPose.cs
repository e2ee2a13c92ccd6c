using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>
/// Poses the player's primitive body from its animator: legs and arms swing with the run cycle's normalised time
/// (as far as the character runs forward), tuck in the air, and the whole figure lies on its back when dead.
/// </summary>
public sealed class PlayerPose : Behaviour
{
    public Animator? animator;

    /// <summary>The figure's root, turned as a whole for the dead pose; it pivots at the feet.</summary>
    public Transform? figure;

    public Transform? torso;
    public Transform? leftLeg;
    public Transform? rightLeg;
    public Transform? leftArm;
    public Transform? rightArm;

    /// <summary>Largest swing of a limb in the run cycle, in degrees.</summary>
    public float swing = 50f;

    /// <summary>How far the torso rises at each footfall.</summary>
    public float bob = 0.06f;

    private float torsoRest;

    protected override void Start() => torsoRest = torso?.LocalPosition.Y ?? 0f;

    protected override void LateUpdate()
    {
        if (animator is null)
        {
            return;
        }
        AnimatorStateInfo state = animator.GetCurrentState();
        if (state.IsName(ThirdPersonCharacter.GroundedState))
        {
            float amount = Math.Clamp(animator.GetFloat("Forward"), 0f, 1f);
            float phase = MathF.Tau * state.NormalizedTime;
            float legs = MathF.Sin(phase) * swing * amount;
            Pose(0f, legs, -legs, -legs * 0.8f, legs * 0.8f, MathF.Abs(MathF.Cos(phase)) * bob * amount);
        }
        else if (state.IsName(PlayerAnimator.AirborneState))
        {
            Pose(0f, -45f, 25f, 150f, 140f, 0f);
        }
        else
        {
            Pose(90f, 10f, -10f, 170f, 170f, 0f);
        }
    }

    private void Pose(float lean, float left, float right, float leftArmAngle, float rightArmAngle, float lift)
    {
        figure?.LocalRotation = Turn(lean);
        leftLeg?.LocalRotation = Turn(left);
        rightLeg?.LocalRotation = Turn(right);
        leftArm?.LocalRotation = Turn(leftArmAngle);
        rightArm?.LocalRotation = Turn(rightArmAngle);
        if (torso is not null)
        {
            Vector3 at = torso.LocalPosition;
            torso.LocalPosition = at with { Y = torsoRest + lift };
        }
    }

    // Positive angles swing a limb forward (its lower end towards +Z).
    private static Quaternion Turn(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -degrees * (MathF.PI / 180f));
}
