using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// Turns a hammer's kinematic body about its pivot to the angle its animation hands over, through
/// the physics step, so that a solid head pushes what it meets instead of jumping into it.
/// </summary>
public sealed class HammerSwing : Component
{
    /// <summary>The hammer's body, whose origin is the pivot.</summary>
    public Body? body;

    /// <summary>The swing's plane: the pivot's rotation at rest.</summary>
    public Quaternion restRotation = Quaternion.Identity;

    /// <summary>Degrees about the pivot's own z axis; 0 hangs straight down.</summary>
    public float angle;

    private Vector3 _pivot;

    /// <summary>Called by the swing animation every frame.</summary>
    public void SetAngle(float degrees) => angle = degrees;

    /// <summary>The pivot's rotation at <paramref name="degrees"/>.</summary>
    public Quaternion RotationAt(float degrees) => restRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Rotations.DegToRad);

    protected override void OnFirstFrame() => _pivot = Node.Position;

    protected override void OnPhysicsStep()
    {
        if (body.IsAlive())
        {
            body!.MoveTo(_pivot, RotationAt(angle));
        }
    }
}
