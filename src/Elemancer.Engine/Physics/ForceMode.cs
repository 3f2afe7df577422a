namespace Elemancer.Engine.Physics;

/// <summary>How <see cref="Rigidbody.AddForce"/> turns its vector into a change of velocity, applied at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force: scaled by the step length and divided by the mass.</summary>
    Force,

    /// <summary>An acceleration: scaled by the step length, whatever the mass.</summary>
    Acceleration,

    /// <summary>An impulse: divided by the mass.</summary>
    Impulse,

    /// <summary>A change of velocity, taken as it is.</summary>
    VelocityChange,
}
