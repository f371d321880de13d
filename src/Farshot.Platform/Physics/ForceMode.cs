namespace Farshot.Platform;

/// <summary>How a force or torque given to a rigid body turns into a change of velocity.</summary>
public enum ForceMode
{
    /// <summary>A force acting over the next physics step: Δv = F / m × step.</summary>
    Force,

    /// <summary>An acceleration over the next physics step, whatever the mass: Δv = a × step.</summary>
    Acceleration,

    /// <summary>An instant push: Δv = F / m, now.</summary>
    Impulse,

    /// <summary>An instant change of velocity, whatever the mass: Δv = F, now.</summary>
    VelocityChange,
}
