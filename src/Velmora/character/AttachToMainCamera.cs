/*
 * Caches the main camera's transform on enable and on each active scene change, then copies its
 * pose onto this object in every LateUpdate.
 */
using Velmora.Engine.Core;
using Velmora.Engine.Rendering;

namespace Velmora;

/// <summary>Makes its object follow the main camera's position and rotation, finding the camera again whenever the active scene changes.</summary>
public sealed class AttachToMainCamera : Behaviour
{
    public Transform? attachedTo;

    private readonly Action<Scene, Scene> onActiveSceneChanged;

    public AttachToMainCamera()
    {
        onActiveSceneChanged = (_, _) => Attach();
    }

    protected override void OnEnable()
    {
        Attach();
        Host.Scenes.ActiveSceneChanged += onActiveSceneChanged;
    }

    protected override void OnDisable() => Host.Scenes.ActiveSceneChanged -= onActiveSceneChanged;

    protected override void LateUpdate()
    {
        // Once the camera is destroyed, the object keeps its last pose until Attach finds another.
        if (attachedTo is { IsDestroyed: false } target)
        {
            Transform.SetPositionAndRotation(target.Position, target.Rotation);
        }
    }

    private void Attach()
    {
        // With no main camera, or when this object carries it, the previous target stays, so the
        // object is not set to follow itself.
        if (Host.Rendering.MainCamera is { } main && !ReferenceEquals(main.GameObject, GameObject))
        {
            attachedTo = main.Transform;
        }
    }
}
