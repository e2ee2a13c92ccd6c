using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora.Engine.Physics;

/// <summary>
/// A message waiting for delivery to both sides of a pair. The owners are the objects of the colliders'
/// rigidbodies when the message was made. Contact values are as seen from <see cref="A"/>: the normal points
/// from B towards A and the relative velocity is A's minus B's.
/// </summary>
internal readonly record struct PhysicsMessage(
    PhysicsMessageKind Kind,
    Collider A,
    Collider B,
    GameObject? OwnerA,
    GameObject? OwnerB,
    Vector3 Point = default,
    Vector3 Normal = default,
    Vector3 RelativeVelocity = default);
