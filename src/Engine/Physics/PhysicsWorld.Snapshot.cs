/*
 * Turns the library's world into lines of text, each starting with the kind of its record. Pending
 * changes are applied first, then bodies are numbered as they are written. The joint and ignore
 * records refer to those numbers, so the body loop has to run before both. A body without a solid
 * shape gets no number, and a joint or ignored pair that involves one is left out.
 */
using System.Globalization;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// A plain-text description of the library's world as it stands: its settings, every solid body with
// its shapes, mass and motion, the figure's joints and the pairs kept apart. The benchmark rebuilds
// it with the library alone, to measure the step without the engine around it.
public sealed partial class PhysicsWorld
{
    /// <summary>Writes the world as it stands, one record a line (space-separated, invariant numbers).</summary>
    internal void WriteSnapshot(TextWriter writer)
    {
        // Not a pure read: changes still waiting are applied here, which can create or remove
        // library bodies and wake resting ones.
        Sync();
        var ids = new Dictionary<RigidBody, int>();
        W(writer, "world", _world.SubstepCount, (int)_world.SolveMode, _world.CcdVelocityThreshold, _world.CcdIterations,
            _world.Gravity.X, _world.Gravity.Y, _world.Gravity.Z);
        foreach (var rb in _world.RigidBodies)
        {
            var solid = new List<VolumeShape>();
            foreach (var shape in rb.Shapes)
            {
                if (shape is VolumeShape { Volume.IsTrigger: false } volumeShape)
                {
                    solid.Add(volumeShape);
                }
            }
            if (solid.Count == 0)
            {
                continue;
            }
            // The count before the insert is the next free number, so ids run 0, 1, 2 without
            // gaps: of three bodies whose second has only triggers, the first gets 0 and the third
            // gets 1.
            var id = ids.Count;
            ids[rb] = id;
            var (linear, angular) = rb.Damping;
            // A symmetric matrix, so the six numbers of its lower triangle are enough.
            var inv = rb.InverseInertia;
            W(writer, "body", id, (int)rb.MotionType, rb.Position.X, rb.Position.Y, rb.Position.Z,
                rb.Orientation.X, rb.Orientation.Y, rb.Orientation.Z, rb.Orientation.W, rb.Mass,
                inv.M11, inv.M21, inv.M22, inv.M31, inv.M32, inv.M33,
                rb.Friction, linear, angular, rb.AffectedByGravity ? 1 : 0, rb.EnableCcd ? 1 : 0, (int)rb.AllowedMotion,
                rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z, rb.AngularVelocity.X, rb.AngularVelocity.Y, rb.AngularVelocity.Z);
            foreach (var shape in solid)
            {
                var t = shape.Translation;
                var m = shape.Transformation;
                // Unused sizes are padded with 0 so that every shape record has the same number of
                // fields. A shape of another kind gets no record, though its body still has one.
                var head = shape.OriginalShape switch
                {
                    BoxShape box => $"box {F(box.Size.X)} {F(box.Size.Y)} {F(box.Size.Z)}",
                    SphereShape sphere => $"sphere {F(sphere.Radius)} 0 0",
                    CapsuleShape capsule => $"capsule {F(capsule.Radius)} {F(capsule.Length)} 0",
                    _ => null,
                };
                if (head is not null)
                {
                    // The record carries no body id: a shape belongs to the last body line above
                    // it.
                    writer.WriteLine(string.Join(' ', "shape", head, F(t.X), F(t.Y), F(t.Z),
                        F(m.M11), F(m.M12), F(m.M13), F(m.M21), F(m.M22), F(m.M23), F(m.M31), F(m.M32), F(m.M33)));
                }
            }
        }
        foreach (var joint in _joints)
        {
            if (joint is CharacterJoint { Built: { } b } && ids.TryGetValue(b.Connected, out var a) && ids.TryGetValue(b.Own, out var o))
            {
                W(writer, "joint", a, o, b.Anchor.X, b.Anchor.Y, b.Anchor.Z, b.TwistAxis.X, b.TwistAxis.Y, b.TwistAxis.Z,
                    b.SwingAxis.X, b.SwingAxis.Y, b.SwingAxis.Z, b.TwistLow, b.TwistHigh, b.ConeAlongTwist, b.ConeAlongSwing);
            }
        }
        // Ignored pairs are keyed by the engine's physics ids, so those are first mapped to the
        // numbers used in this text.
        var byPhysicsId = new Dictionary<int, int>();
        foreach (var holder in _moving)
        {
            if (holder.Body is { } body && ids.TryGetValue(holder.Rb, out var id))
            {
                byPhysicsId[body.PhysicsId] = id;
            }
        }
        foreach (var key in _ignoreCounts.Keys)
        {
            // The key holds one id in its upper 32 bits and the other in its lower 32:
            // 0x0000000300000007 is the pair 3 and 7.
            if (byPhysicsId.TryGetValue((int)(key >> 32), out var a) && byPhysicsId.TryGetValue((int)(key & 0xffffffff), out var b))
            {
                W(writer, "ignore", a, b);
            }
        }
    }

    private static void W(TextWriter writer, string kind, params object[] values)
    {
        writer.Write(kind);
        foreach (var value in values)
        {
            writer.Write(' ');
            // Enums are cast to int by the callers, since a boxed enum would come out here as its
            // name.
            writer.Write(value is float f ? F(f) : Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        writer.WriteLine();
    }

    /// <summary>
    /// "R" gives text that parses back to the very same float, and the invariant culture keeps the
    /// decimal separator a point.
    /// </summary>
    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);
}
