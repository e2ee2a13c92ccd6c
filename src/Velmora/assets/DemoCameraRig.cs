using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Glides its object forward along +Z and jumps back by <see cref="loopLength"/> so the demo never runs out of strip.</summary>
public sealed class DemoCameraRig : Behaviour
{
    /// <summary>Metres per second of scaled time.</summary>
    public float speed = 12f;

    public float loopLength = 1200f;

    private float startZ;

    protected override void Start() => startZ = Transform.Position.Z;

    protected override void Update()
    {
        Vector3 position = Transform.Position;
        position.Z += speed * Host.Time.DeltaTime;
        if (position.Z - startZ > loopLength)
        {
            position.Z -= loopLength;
        }
        Transform.Position = position;
    }
}
