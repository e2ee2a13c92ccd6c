using System.Numerics;
using Velmora.Engine.Core;

namespace Velmora;

/// <summary>Bobs its object up and down around where it started, so pickups look alive.</summary>
public sealed class DemoBob : Behaviour
{
    public float amplitude = 0.2f;

    /// <summary>Bobs per second.</summary>
    public float frequency = 0.8f;

    /// <summary>Start of the cycle, 0 to 1, so neighbours do not move in step.</summary>
    public float phase;

    private Vector3 rest;

    protected override void Start() => rest = Transform.LocalPosition;

    protected override void Update()
    {
        float angle = MathF.Tau * (((float)Host.Time.TimeSinceStartup * frequency) + phase);
        Transform.LocalPosition = rest + new Vector3(0f, amplitude * MathF.Sin(angle), 0f);
    }
}
