using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    public float age;
    public float lifetime;

    /// <summary>How far through its life the particle is, from 0 to 1.</summary>
    public readonly float LifeFraction => lifetime <= 0 ? 1f : Math.Clamp(age / lifetime, 0f, 1f);
}
