using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Turns its object about the vertical axis, so a coin glints as it spins.</summary>
public sealed class CoinSpin : Behaviour
{
    /// <summary>Turns per second.</summary>
    public float turnsPerSecond = 0.8f;

    private float angle;

    protected override void Update()
    {
        angle = (angle + (MathF.Tau * turnsPerSecond * Host.Time.DeltaTime)) % MathF.Tau;
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
    }
}
