namespace Velmora.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons, acting over the next step: the change of velocity is force / mass × step.</summary>
    Force = 0,

    /// <summary>An acceleration acting over the next step, whatever the mass.</summary>
    Acceleration = 1,

    /// <summary>An instant push in newton-seconds: the velocity changes by impulse / mass.</summary>
    Impulse = 2,

    /// <summary>An instant change of velocity, whatever the mass.</summary>
    VelocityChange = 3,
}
