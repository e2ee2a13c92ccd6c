namespace Velmora.Engine.Core;

/// <summary>The per-frame calls a behaviour type overrides; behaviours without them stay out of the frame lists.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    PhysicsMessages = 8,
}
