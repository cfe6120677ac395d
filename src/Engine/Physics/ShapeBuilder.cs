/*
 * Works out where a volume sits relative to its holder's node, sizes a library shape from the
 * volume's scaled dimensions, and wraps both in a VolumeShape. Build calls Placement first, then
 * picks the shape by volume class, and finally shifts the result so that it is relative to the
 * centre of mass. No state is kept between calls; the caller may hand back an earlier VolumeShape
 * to save allocations.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>Turns volumes into the physics library's shapes in their holder's frame.</summary>
internal static class ShapeBuilder
{
    /// <summary>Shapes thinner than this (metres) are thickened: the library refuses empty ones.</summary>
    private const float MinExtent = 1e-3f;

    /// <summary>
    /// Turns +Y, the axis an unrotated capsule lies along, onto +X; the field below turns it onto
    /// +Z.
    /// </summary>
    private static readonly Quaternion CapsuleAlongX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f);
    private static readonly Quaternion CapsuleAlongZ = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);

    /// <summary>The volume's centre and rotation in the holder's frame (origin at the holder's node).</summary>
    public static (Vector3 Offset, Quaternion Rotation) Placement(Volume volume, BodyHolder holder)
    {
        var holderRotation = holder.Node.Rotation;
        var inverse = Quaternion.Inverse(holderRotation);
        var center = volume.Node.TransformPoint(volume.Center);
        // Only the holder's position and rotation are undone, not its scale, so the offset stays
        // in world metres.
        var offset = Vector3.Transform(center - holder.Node.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * volume.Node.Rotation);
        return (offset, rotation);
    }

    /// <summary>The volume's shape in the holder's frame; <paramref name="reuse"/> when it is the same shape already.</summary>
    public static VolumeShape Build(Volume volume, BodyHolder holder, Vector3 centerOfMass, VolumeShape? reuse = null)
    {
        var (offset, rotation) = Placement(volume, holder);
        var scale = volume.Node.LossyScale;
        RigidBodyShape? shape = null;
        // Stays null while the old shape is still attached to a body or stands for another volume,
        // which forces a new shape below.
        var inner = reuse is { RigidBody: null } && reuse.Volume == volume ? reuse.OriginalShape : null;
        switch (volume)
        {
            case BoxVolume box:
                // Abs keeps a mirrored scale from giving a negative size: size (1, 0, 1) at scale
                // (-2, 1, 1) becomes (2, 0.001, 1).
                var size = Vector3.Max(box.Size * Vector3.Abs(scale), new Vector3(MinExtent)).ToJitter();
                shape = inner is BoxShape same && same.Size == size ? same : new BoxShape(size);
                break;
            case SphereVolume sphere:
                var r = MathF.Max(MinExtent, sphere.ScaledRadius(scale));
                shape = inner is SphereShape sameSphere && sameSphere.Radius == r ? sameSphere : new SphereShape(r);
                break;
            case CapsuleVolume capsule:
                var (radius, length) = capsule.Scaled(scale);
                radius = MathF.Max(MinExtent, radius);
                shape = inner is CapsuleShape sameCapsule && sameCapsule.Radius == radius && sameCapsule.Length == length
                    ? sameCapsule
                    : new CapsuleShape(radius, length);
                if (capsule.Direction == Axis.X)
                {
                    // The right-hand factor acts first: the capsule is laid along its axis, then
                    // turned with the volume.
                    rotation = Quaternion.Normalize(rotation * CapsuleAlongX);
                }
                else if (capsule.Direction == Axis.Z)
                {
                    rotation = Quaternion.Normalize(rotation * CapsuleAlongZ);
                }
                break;
            default:
                // A new volume class needs a case here; if it brings another library shape,
                // StepRecorder.WriteShapes needs one too, as it skips kinds it does not know.
                throw new NotSupportedException($"no shape for volume class {volume.GetType().Name}");
        }
        JMatrix matrix = rotation.ToJitterMatrix();
        // An offset of (0, 2, 0) with the centre of mass at (0, 0.5, 0) gives (0, 1.5, 0).
        var translation = (offset - centerOfMass).ToJitter();
        if (reuse is not null && ReferenceEquals(shape, inner))
        {
            // Out of its body, the same shape takes the new placement.
            reuse.Translation = translation;
            reuse.Transformation = matrix;
            return reuse;
        }
        return new VolumeShape(volume, shape, translation, matrix);
    }
}
