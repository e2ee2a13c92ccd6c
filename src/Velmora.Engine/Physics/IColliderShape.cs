namespace Velmora.Engine.Physics;

/// <summary>A Jitter shape that knows the collider it was built for; queries map proxies back through it.</summary>
internal interface IColliderShape
{
    Collider Collider { get; }
}
