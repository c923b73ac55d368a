namespace PlankRacers.Engine;

/// <summary>How <see cref="Body.AddForce"/> and <see cref="Body.AddTorque"/> read their value.
/// All of them act at the next physics step.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons (torque in newton metres) acting over one physics step: mass matters.</summary>
    Force,
    /// <summary>An acceleration in m/s² acting over one physics step, whatever the mass.</summary>
    Acceleration,
    /// <summary>An instantaneous impulse in newton seconds: mass matters.</summary>
    Impulse,
    /// <summary>An instantaneous change of velocity in m/s (rad/s for torque), whatever the mass.</summary>
    VelocityChange,
}
