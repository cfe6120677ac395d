namespace Wobble.Engine.Animation;

/// <summary>The part of a node's local placement a vector curve drives.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position, metres.</summary>
    LocalPosition,

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    LocalEulerAngles,

    LocalScale,
}
