using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.Rendering;
using Velmora.Utils;

namespace Velmora;

/// <summary>
/// The player's character: a capsule body with its pivot at the feet, the motor and touch controller, the
/// keyboard bindings, an animator whose run cycle poses a figure of primitives and raises footsteps, and the
/// outline shown while immortal. Tagged "Player", on layer "Default".
/// </summary>
public static class PlayerTemplate
{
    public const string Name = "Player";
    public const float CapsuleRadius = 0.4f;
    public const float CapsuleHeight = 1.8f;

    /// <summary>
    /// How far the capsule's lowest point sits above the pivot. The motor's ground probe ends at the pivot, and a
    /// body at rest may hang a hair above a surface or sink a little into it; the skin keeps that inside the probe.
    /// </summary>
    public const float Skin = 0.02f;

    public static readonly Color BodyColor = new(150, 90, 210);
    public static readonly Color VisorColor = new(40, 36, 60);
    public static readonly Color LimbColor = new(120, 70, 180);

    public static readonly Template Player = new(Name, Build);

    private static void Build(GameObject root)
    {
        root.Tag = Tags.Player;
        root.Layer = Layers.Default;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX;
        body.interpolation = RigidbodyInterpolation.Interpolate;
        // A quick landing dives at tens of metres a second: found along the step, it stops at the ground instead of sinking in.
        body.collisionDetectionMode = CollisionDetectionMode.Continuous;
        CapsuleCollider capsule = root.AddComponent<CapsuleCollider>();
        capsule.radius = CapsuleRadius;
        capsule.height = CapsuleHeight;
        capsule.center = new Vector3(0f, Skin + (CapsuleHeight * 0.5f), 0f);
        Animator animator = root.AddComponent<Animator>();
        animator.controller = PlayerAnimator.Create();
        // Advanced with physics, so "Grounded" follows the ground check of the same step.
        animator.updateMode = AnimatorUpdateMode.Fixed;

        ThirdPersonCharacter motor = root.AddComponent<ThirdPersonCharacter>();
        // Before the controller, so a key press acts in the fixed step it is first seen in.
        CharacterKeyBindings keys = root.AddComponent<CharacterKeyBindings>();
        Outline outline = root.AddComponent<Outline>();
        outline.color = Color.White;
        outline.width = 0.06f;
        outline.shown = false;
        ThirdPersonCharacterControllerGUI controller = root.AddComponent<ThirdPersonCharacterControllerGUI>();
        controller.animator = animator;
        controller.character = motor;
        controller.rigidbody = body;
        controller.outlinable = outline;
        keys.controller = controller;

        AnimationEventListener footsteps = root.AddComponent<AnimationEventListener>();
        footsteps.eventName = PlayerAnimator.FootstepEvent;
        footsteps.OnAnimationEvent.AddListener(controller, nameof(ThirdPersonCharacterControllerGUI.Footstep));
        // The world moves back towards its origin when the character has run far from it.
        root.AddComponent<WorldOriginFocus>();

        BuildFigure(root, animator);
    }

    private static void BuildFigure(GameObject root, Animator animator)
    {
        Transform figure = Node(root.Transform, "Figure", Vector3.Zero);
        Transform torso = Node(figure, "Torso", new Vector3(0f, 1.12f, 0f));
        Part(torso, "Body", Vector3.Zero, new Vector3(0.56f, 0.62f, 0.34f), BodyColor, PrimitiveMesh.Box);
        Part(torso, "Head", new Vector3(0f, 0.55f, 0f), new Vector3(0.42f), BodyColor, PrimitiveMesh.Sphere);
        Part(torso, "Visor", new Vector3(0f, 0.58f, 0.18f), new Vector3(0.3f, 0.1f, 0.1f), VisorColor, PrimitiveMesh.Box);
        Transform leftArm = Limb(torso, "Left Arm", new Vector3(-0.36f, 0.26f, 0f), 0.56f, 0.13f);
        Transform rightArm = Limb(torso, "Right Arm", new Vector3(0.36f, 0.26f, 0f), 0.56f, 0.13f);
        Transform leftLeg = Limb(figure, "Left Leg", new Vector3(-0.14f, 0.82f, 0f), 0.8f, 0.18f);
        Transform rightLeg = Limb(figure, "Right Leg", new Vector3(0.14f, 0.82f, 0f), 0.8f, 0.18f);

        PlayerPose pose = root.AddComponent<PlayerPose>();
        pose.animator = animator;
        pose.figure = figure;
        pose.torso = torso;
        pose.leftLeg = leftLeg;
        pose.rightLeg = rightLeg;
        pose.leftArm = leftArm;
        pose.rightArm = rightArm;
    }

    /// <summary>A joint at <paramref name="at"/> with a limb hanging <paramref name="length"/> below it.</summary>
    private static Transform Limb(Transform parent, string name, Vector3 at, float length, float thickness)
    {
        Transform joint = Node(parent, name, at);
        Part(joint, name + " Mesh", new Vector3(0f, -length * 0.5f, 0f), new Vector3(thickness, length, thickness), LimbColor, PrimitiveMesh.Box);
        return joint;
    }

    private static Transform Node(Transform parent, string name, Vector3 position)
    {
        var node = new GameObject(name);
        node.Transform.SetParent(parent, worldPositionStays: false);
        node.Transform.LocalPosition = position;
        return node.Transform;
    }

    private static void Part(Transform parent, string name, Vector3 position, Vector3 scale, Color color, PrimitiveMesh mesh)
    {
        Transform part = Node(parent, name, position);
        part.LocalScale = scale;
        MeshRenderer renderer = part.GameObject.AddComponent<MeshRenderer>();
        renderer.color = color;
        renderer.mesh = mesh;
    }
}
