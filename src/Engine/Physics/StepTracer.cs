using System.Globalization;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>
/// Writes what the world hands the physics library from one step to the next, so that the library
/// alone can replay the same work: the world as it stands when recording starts (best started on an
/// empty world, so that the replay builds it in the same order), then before each
/// step every body added or removed and every pose, velocity, setting, mass and shape that changed,
/// joints made, torn down or re-limited, pairs kept apart, bodies woken and contacts dropped; after
/// each step after <see cref="Mark"/> the poses of the moving bodies, to check the replay against. One record a line,
/// space-separated, invariant numbers.
/// </summary>
internal sealed class StepTracer
{
    private readonly World _world;
    private readonly TextWriter _out;
    private readonly Dictionary<RigidBody, Known> _known = new();
    private readonly List<RigidBody> _order = new();
    private readonly Dictionary<Joint, (int Id, float[] State)> _joints = new();
    private readonly HashSet<(int, int)> _ignored = new();
    private readonly HashSet<(int, int)> _ignoredNow = new();
    private readonly List<string> _events = new();
    private readonly float[] _state = new float[8];
    private readonly HashSet<RigidBody> _present = new();
    private int _nextJoint;
    private int _nextBody;
    private bool _writePoses;

    public StepTracer(World world, TextWriter output)
    {
        _world = world;
        _out = output;
        W("world", world.SubstepCount, (int)world.SolveMode, world.CcdVelocityThreshold, world.CcdIterations,
            world.Gravity.X, world.Gravity.Y, world.Gravity.Z);
    }

    /// <summary>A body woken by the world (it restarts the body's sleep count even when awake).</summary>
    public void Woken(RigidBody rb) => Event("wake", rb);

    /// <summary>A body put to sleep with its island at once.</summary>
    public void Slept(RigidBody rb) => Event("sleep", rb);

    /// <summary>A body whose remembered contacts were dropped.</summary>
    public void ContactsCleared(RigidBody rb) => Event("clear", rb);

    /// <summary>Just before the library steps: everything that changed since the last step.</summary>
    public void BeforeStep(IReadOnlyList<Joint> joints, IEnumerable<(RigidBody A, RigidBody B)> ignoredPairs)
    {
        _present.Clear();
        foreach (var rb in _world.RigidBodies)
        {
            _present.Add(rb);
        }
        for (var i = _order.Count - 1; i >= 0; i--)
        {
            var rb = _order[i];
            if (!rb.IsValid || !_present.Contains(rb))
            {
                W("remove", _known[rb].Id);
                _known.Remove(rb);
                _order.RemoveAt(i);
            }
        }
        foreach (var rb in _world.RigidBodies)
        {
            if (!_known.TryGetValue(rb, out var known))
            {
                WriteBody(rb);
                continue;
            }
            var now = Capture(rb);
            var id = known.Id;
            if (!SameShapes(known.State.Shapes, now.Shapes))
            {
                W("shapes", id);
                WriteShapes(rb);
            }
            if (!known.State.Settings.Equals(now.Settings))
            {
                WriteSettings(id, rb);
            }
            if (!known.State.Mass.Equals(now.Mass))
            {
                WriteMass(id, rb);
            }
            if (!known.State.Orientation.Equals(now.Orientation))
            {
                W("pose", id, now.Position.X, now.Position.Y, now.Position.Z,
                    now.Orientation.X, now.Orientation.Y, now.Orientation.Z, now.Orientation.W);
            }
            else if (!known.State.Position.Equals(now.Position))
            {
                // The layer leaves an unchanged turn alone: each setter moves the bounds in the broad phase.
                W("pos", id, now.Position.X, now.Position.Y, now.Position.Z);
            }
            if (!known.State.Velocity.Equals(now.Velocity) || !known.State.Angular.Equals(now.Angular))
            {
                W("vel", id, now.Velocity.X, now.Velocity.Y, now.Velocity.Z, now.Angular.X, now.Angular.Y, now.Angular.Z);
            }
            if (!known.State.DeltaVelocity.Equals(now.DeltaVelocity))
            {
                W("dv", id, now.DeltaVelocity.X, now.DeltaVelocity.Y, now.DeltaVelocity.Z);
            }
            known.State = now;
        }
        WriteJoints(joints);
        WriteIgnores(ignoredPairs);
        foreach (var line in _events)
        {
            _out.WriteLine(line);
        }
        _events.Clear();
        _out.WriteLine("step");
    }

    /// <summary>
    /// Marks the place where the measured span begins; from here on the poses after each step are
    /// written too, for the replay to compare with.
    /// </summary>
    public void Mark()
    {
        _out.WriteLine("mark");
        _writePoses = true;
    }

    /// <summary>Just after the library stepped: where the moving bodies are now.</summary>
    public void AfterStep()
    {
        foreach (var rb in _order)
        {
            var known = _known[rb];
            known.State = Capture(rb);
            if (_writePoses && rb.MotionType != MotionType.Static)
            {
                W("at", known.Id, rb.Position.X, rb.Position.Y, rb.Position.Z);
            }
        }
    }

    public void Flush() => _out.Flush();

    private void WriteBody(RigidBody rb)
    {
        var id = _nextBody++;
        _known[rb] = new Known(id) { State = Capture(rb) };
        _order.Add(rb);
        W("body", id, (int)rb.MotionType, rb.Position.X, rb.Position.Y, rb.Position.Z,
            rb.Orientation.X, rb.Orientation.Y, rb.Orientation.Z, rb.Orientation.W,
            rb.Velocity.X, rb.Velocity.Y, rb.Velocity.Z, rb.AngularVelocity.X, rb.AngularVelocity.Y, rb.AngularVelocity.Z,
            rb.IsActive ? 1 : 0);
        WriteShapes(rb);
        WriteSettings(id, rb);
        WriteMass(id, rb);
        var dv = rb.Data.DeltaVelocity;
        W("dv", id, dv.X, dv.Y, dv.Z);
    }

    private void WriteShapes(RigidBody rb)
    {
        foreach (var shape in rb.Shapes)
        {
            if (shape is not TransformedShape placed)
            {
                continue;
            }
            var trigger = shape is VolumeShape { Volume.IsTrigger: true } ? 1 : 0;
            var t = placed.Translation;
            var m = placed.Transformation;
            var head = placed.OriginalShape switch
            {
                BoxShape box => $"box {F(box.Size.X)} {F(box.Size.Y)} {F(box.Size.Z)}",
                SphereShape sphere => $"sphere {F(sphere.Radius)} 0 0",
                CapsuleShape capsule => $"capsule {F(capsule.Radius)} {F(capsule.Length)} 0",
                _ => null,
            };
            if (head is not null)
            {
                _out.WriteLine(string.Join(' ', "shape", head, F(t.X), F(t.Y), F(t.Z),
                    F(m.M11), F(m.M12), F(m.M13), F(m.M21), F(m.M22), F(m.M23), F(m.M31), F(m.M32), F(m.M33), trigger));
            }
        }
        _out.WriteLine("endshapes");
    }

    private void WriteSettings(int id, RigidBody rb)
    {
        var (linear, angular) = rb.Damping;
        W("settings", id, (int)rb.MotionType, rb.Friction, linear, angular, rb.AffectedByGravity ? 1 : 0,
            rb.EnableCcd ? 1 : 0, (int)rb.AllowedMotion);
    }

    private void WriteMass(int id, RigidBody rb)
    {
        var inv = rb.InverseInertia;
        W("mass", id, rb.Mass, inv.M11, inv.M21, inv.M22, inv.M31, inv.M32, inv.M33);
    }

    private void WriteJoints(IReadOnlyList<Joint> joints)
    {
        foreach (var (joint, entry) in _joints.ToArray())
        {
            if (!joint.IsBuilt || !IsSame(joint))
            {
                W("unjoint", entry.Id);
                _joints.Remove(joint);
                _built.Remove(joint);
            }
        }
        foreach (var joint in joints)
        {
            if (!joint.IsBuilt)
            {
                continue;
            }
            var count = joint.ReadSolverState(_state);
            if (!_joints.TryGetValue(joint, out var entry))
            {
                var id = _nextJoint++;
                switch (joint)
                {
                    case CharacterJoint { Built: { } b }:
                        W("cjoint", id, Id(b.Connected), Id(b.Own), b.Anchor.X, b.Anchor.Y, b.Anchor.Z,
                            b.TwistAxis.X, b.TwistAxis.Y, b.TwistAxis.Z, b.SwingAxis.X, b.SwingAxis.Y, b.SwingAxis.Z,
                            b.TwistLow, b.TwistHigh, b.ConeAlongTwist, b.ConeAlongSwing);
                        _built[joint] = b;
                        break;
                    case HingeJoint { Built: { } h }:
                        W("hjoint", id, Id(h.Connected), Id(h.Own), h.Anchor.X, h.Anchor.Y, h.Anchor.Z,
                            h.Axis.X, h.Axis.Y, h.Axis.Z, _state[0], _state[1]);
                        _built[joint] = h;
                        break;
                    default:
                        continue;
                }
                entry = (id, new float[count]);
                _joints[joint] = entry;
                // Written in full once, so that the softness the joint was made with is stated too.
                Array.Fill(entry.State, float.NaN);
            }
            if (!_state.AsSpan(0, count).SequenceEqual(entry.State))
            {
                _state.AsSpan(0, count).CopyTo(entry.State);
                _out.Write("limits " + entry.Id.ToString(CultureInfo.InvariantCulture));
                for (var i = 0; i < count; i++)
                {
                    _out.Write(' ');
                    _out.Write(F(_state[i]));
                }
                _out.WriteLine();
            }
        }
    }

    private readonly Dictionary<Joint, object> _built = new();

    /// <summary>False when the joint was torn down and built again between two steps.</summary>
    private bool IsSame(Joint joint) =>
        _built.TryGetValue(joint, out var made) && joint switch
        {
            CharacterJoint c => ReferenceEquals(c.Built, made),
            HingeJoint h => ReferenceEquals(h.Built, made),
            _ => false,
        };

    private void WriteIgnores(IEnumerable<(RigidBody A, RigidBody B)> pairs)
    {
        _ignoredNow.Clear();
        foreach (var (a, b) in pairs)
        {
            if (_known.ContainsKey(a) && _known.ContainsKey(b))
            {
                var ia = Id(a);
                var ib = Id(b);
                _ignoredNow.Add((Math.Min(ia, ib), Math.Max(ia, ib)));
            }
        }
        foreach (var pair in _ignored)
        {
            if (!_ignoredNow.Contains(pair))
            {
                W("unignore", pair.Item1, pair.Item2);
            }
        }
        foreach (var pair in _ignoredNow)
        {
            if (!_ignored.Contains(pair))
            {
                W("ignore", pair.Item1, pair.Item2);
            }
        }
        _ignored.Clear();
        _ignored.UnionWith(_ignoredNow);
    }

    private int Id(RigidBody rb)
    {
        if (rb == _world.NullBody)
        {
            return -1;
        }
        if (!_known.ContainsKey(rb))
        {
            WriteBody(rb);
        }
        return _known[rb].Id;
    }

    private void Event(string kind, RigidBody rb)
    {
        if (rb.IsValid && rb != _world.NullBody)
        {
            // A body made since the last step is written at once; its events wait for the step with the rest.
            _events.Add(string.Create(CultureInfo.InvariantCulture, $"{kind} {Id(rb)}"));
        }
    }

    private static bool SameShapes(RigidBodyShape[] a, RigidBodyShape[] b) => a.AsSpan().SequenceEqual(b);

    private static State Capture(RigidBody rb)
    {
        var (linear, angular) = rb.Damping;
        var shapes = new RigidBodyShape[rb.Shapes.Count];
        for (var i = 0; i < shapes.Length; i++)
        {
            shapes[i] = rb.Shapes[i];
        }
        return new State(rb.Position, rb.Orientation, rb.Velocity, rb.AngularVelocity, rb.Data.DeltaVelocity,
            ((int)rb.MotionType, rb.Friction, linear, angular, rb.AffectedByGravity, rb.EnableCcd, (int)rb.AllowedMotion),
            (rb.Mass, rb.InverseInertia), shapes);
    }

    private void W(string kind, params object[] values)
    {
        _out.Write(kind);
        foreach (var value in values)
        {
            _out.Write(' ');
            _out.Write(value is float f ? F(f) : Convert.ToString(value, CultureInfo.InvariantCulture));
        }
        _out.WriteLine();
    }

    private static string F(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    private sealed class Known(int id)
    {
        public int Id { get; } = id;

        public State State { get; set; }
    }

    private readonly record struct State(
        JVector Position,
        JQuaternion Orientation,
        JVector Velocity,
        JVector Angular,
        JVector DeltaVelocity,
        (int Motion, float Friction, float Linear, float Angular, bool Gravity, bool Ccd, int Allowed) Settings,
        (float Mass, JSymmetricMatrix Inverse) Mass,
        RigidBodyShape[] Shapes);
}
