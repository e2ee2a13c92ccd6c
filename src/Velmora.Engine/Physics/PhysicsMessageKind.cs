/*
 * Picks the handler PhysicsWorld.Invoke calls and names it in logged errors.
 */
namespace Velmora.Engine.Physics;

internal enum PhysicsMessageKind
{
    TriggerEnter,
    TriggerStay,
    TriggerExit,
    CollisionEnter,
}
