using System.Numerics;

namespace Velmora.Engine.Rendering;

/// <summary>
/// A half-line from <see cref="Origin"/> along <see cref="Direction"/>, which is normalised. A zero direction stays
/// zero: such a ray is a single point, which is what a path segment of length 0 reduces to.
/// </summary>
public readonly record struct Ray
{
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        float length = direction.Length();
        Direction = length > 0 ? direction / length : Vector3.Zero;
    }

    public Vector3 Origin { get; }

    public Vector3 Direction { get; }

    public Vector3 GetPoint(float distance) => Origin + (Direction * distance);
}
