namespace Wobble.Engine.Physics;

/// <summary>One bound of a joint's rotation.</summary>
/// <param name="Limit">The bound in degrees.</param>
/// <param name="Bounciness">0 to 1; kept with the limit for the game to read. The solver stops at
/// limits without bouncing.</param>
public readonly record struct JointLimit(float Limit, float Bounciness = 0f);
