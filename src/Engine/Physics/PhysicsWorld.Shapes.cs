using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// A holder's library shapes, its mass and inertia, and the settings it takes from its body.
public sealed partial class PhysicsWorld
{
    private void RebuildShapes(BodyHolder holder)
    {
        holder.ShapesDirty = false;
        var rb = holder.Rb;
        // Whatever rests on the old shapes must notice that they changed.
        WakeTouching(rb);
        // One by one, first to last: the library's own clearing copies its list.
        while (rb.Shapes.Count > 0)
        {
            rb.RemoveShape(rb.Shapes[0], MassInertiaUpdateMode.Preserve);
        }
        var centerOfMass = holder.IsStatic ? Vector3.Zero : CenterOfMass(holder);
        holder.CenterOfMass = centerOfMass;
        foreach (var volume in holder.Volumes)
        {
            // A volume switched between solid and trigger keeps its shape: nothing new is made.
            var shape = ShapeBuilder.Build(volume, holder, centerOfMass, volume.Shape);
            volume.Shape = shape;
            rb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            volume.PlacementVersion = ChainVersionOf(volume.Node) - ChainVersionOf(holder.Node);
        }
        holder.BuiltScale = holder.Node.LossyScale;
        PlaceFromNode(holder);
        if (holder.Body is { } body)
        {
            UpdateMass(holder, body);
        }
        Wake(rb);
    }

    /// <summary>Centre of the solid volumes weighted by their size, in the holder's frame.</summary>
    private static Vector3 CenterOfMass(BodyHolder holder)
    {
        var sum = Vector3.Zero;
        var total = 0f;
        foreach (var volume in holder.Volumes)
        {
            if (volume.IsTrigger)
            {
                continue;
            }
            var weight = MathF.Max(1e-9f, volume.GeometricVolume(volume.Node.LossyScale));
            sum += ShapeBuilder.Placement(volume, holder).Offset * weight;
            total += weight;
        }
        return total > 0f ? sum / total : Vector3.Zero;
    }

    /// <summary>Mass as set; inertia from the solid shapes (triggers weigh nothing), scaled to that mass.</summary>
    private static void UpdateMass(BodyHolder holder, Body body)
    {
        var inertia = JSymmetricMatrix.Zero;
        var shapeMass = 0f;
        foreach (var volume in holder.Volumes)
        {
            if (volume.IsTrigger || volume.Shape is null)
            {
                continue;
            }
            volume.Shape.CalculateMassInertia(out var shapeInertia, out _, out var m);
            inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
            shapeMass += m;
        }
        var mass = body.Mass;
        if (shapeMass > 0f)
        {
            inertia = JSymmetricMatrix.Multiply(inertia, mass / shapeMass);
        }
        else
        {
            inertia = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass * BareInertiaPerKilogram);
        }
        holder.Rb.SetMassInertia(inertia, mass);
    }

    private void ApplySettings(BodyHolder holder, Body body)
    {
        var rb = holder.Rb;
        var motion = body.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.MotionType != motion)
        {
            rb.MotionType = motion;
            if (motion == MotionType.Kinematic)
            {
                // A kinematic body keeps moving with whatever velocity it had.
                rb.Velocity = JVector.Zero;
                rb.AngularVelocity = JVector.Zero;
            }
        }
        // Frozen axes are for simulated motion; a kinematic body goes where it is sent.
        var allowed = body.IsKinematic ? MotionAxes.All : (MotionAxes)((int)MotionAxes.All & ~(int)body.FrozenAxes);
        if (rb.AllowedMotion != allowed)
        {
            rb.AllowedMotion = allowed;
        }
        rb.AffectedByGravity = body.UseGravity;
        rb.EnableCcd = body.UseContinuousCollision;
        rb.Friction = body.Friction;
        rb.Damping = (PerStep(body.LinearDamping), PerStep(body.AngularDamping));
        Wake(rb);
    }

    /// <summary>The library damps by a share per step; ours is a share per second.</summary>
    private static float PerStep(float perSecond) => 1f - MathF.Pow(1f - perSecond, Timing.GameTime.FixedStep);
}
