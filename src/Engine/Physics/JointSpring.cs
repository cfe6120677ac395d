namespace Wobble.Engine.Physics;

/// <summary>
/// Softens a joint limit. Both zero (the default) makes the limit hard; a positive
/// <see cref="Spring"/> lets the limit stretch and pull back like a spring.
/// </summary>
/// <param name="Spring">Stiffness in newton-metres per radian; 0 for a hard limit.</param>
/// <param name="Damper">Damping in newton-metre-seconds per radian.</param>
public readonly record struct JointSpring(float Spring, float Damper);
