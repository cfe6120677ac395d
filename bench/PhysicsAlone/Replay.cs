/*
 * Turns a text recording of physics calls into a list of delegates that a caller runs in order
 * against a fresh world. The constructor reads the whole file through Read, which parses each
 * line's numbers at once and queues an action for later, so parsing costs nothing during the timed
 * replay. Bodies and joints come into being only when their actions run, and later actions find
 * them by recorded id in shared dictionaries. The caller must therefore run the calls in order
 * from the first one and step the world itself at each null entry.
 */
using System.Globalization;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;

namespace Wobble.Bench.PhysicsAlone;

/// <summary>
/// A recording of the game's physics read into calls on a world of the library's own: every record
/// before a "step" line becomes the same call on the same body, and each "step" a step with the
/// recorded settings. The poses the game had after each step are kept to compare with.
/// </summary>
public sealed class Replay
{
    /// <summary>
    /// Numbers in a recording use a decimal point whatever the machine's locale.
    /// </summary>
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;

    /// <summary>
    /// Filled while reading and not changed by the replay.
    /// </summary>
    private readonly List<Action> _calls = new();
    /// <summary>
    /// Holds living bodies only: the queued body calls add entries and the remove calls take them
    /// out.
    /// </summary>
    private readonly Dictionary<int, RigidBody> _bodies = new();
    /// <summary>
    /// For a cone joint the order is socket, twist, cone, which SetLimits relies on when it indexes
    /// and casts.
    /// </summary>
    private readonly Dictionary<int, Constraint[]> _joints = new();
    /// <summary>
    /// Each pair is stored in both orders, so the filter needs one lookup whichever way the library
    /// passes the shapes.
    /// </summary>
    private readonly HashSet<(RigidBody, RigidBody)> _ignored = new();
    private readonly List<(int Step, int Body, JVector At)> _expected = new();

    public Replay(string path)
    {
        // The filter holds this same set, so pairs that the replay adds or removes take effect
        // without replacing the filter.
        World = new World { NarrowPhaseFilter = null, BroadPhaseFilter = new PairFilter(_ignored) };
        foreach (var line in File.ReadLines(path))
        {
            Read(line.Split(' '));
        }
    }

    public World World { get; }

    /// <summary>The calls in order; null entries are the steps.</summary>
    public IReadOnlyList<Action> Calls => _calls;

    /// <summary>
    /// Counts the step lines read so far, and after construction all of them. It does not follow
    /// the replay's progress.
    /// </summary>
    public int Steps { get; private set; }

    /// <summary>The first call of the measured span (0 when the recording has no mark).</summary>
    public int MarkAt { get; private set; }

    /// <summary>Steps replayed before the measured span.</summary>
    public int StepsBeforeMark { get; private set; }

    /// <summary>Where the game had each moving body after each step.</summary>
    public IReadOnlyList<(int Step, int Body, JVector At)> Expected => _expected;

    /// <summary>The body under a recorded id, null once it was removed.</summary>
    public RigidBody? Body(int id) => _bodies.GetValueOrDefault(id);

    /// <summary>
    /// The first word selects the record and the rest are fields by position. A line whose first
    /// word is not listed is skipped, while a missing or malformed number throws.
    /// </summary>
    private void Read(string[] p)
    {
        float F(int i) => float.Parse(p[i], C);
        int I(int i) => int.Parse(p[i], C);
        // Takes three consecutive fields, so V(3) reads fields 3, 4 and 5 and the next value
        // starts at 6.
        JVector V(int i) => new(F(i), F(i + 1), F(i + 2));
        switch (p[0])
        {
            case "world":
                // World settings are applied while reading, not queued, so they hold before the
                // first call runs. If there were several such lines, the last would apply to the
                // whole replay.
                World.SubstepCount = I(1);
                World.SolveMode = (SolveMode)I(2);
                World.CcdVelocityThreshold = F(3);
                World.CcdIterations = I(4);
                World.Gravity = V(5);
                break;
            case "body":
                {
                    var id = I(1);
                    var motion = (MotionType)I(2);
                    var position = V(3);
                    var orientation = new JQuaternion(F(6), F(7), F(8), F(9));
                    var velocity = V(10);
                    var angular = V(13);
                    var active = I(16) == 1;
                    // The values are copied into locals first, because the action runs long after
                    // this line's fields are gone from view.
                    _calls.Add(() =>
                    {
                        var rb = World.CreateRigidBody();
                        _bodies[id] = rb;
                        rb.MotionType = motion;
                        rb.Position = position;
                        rb.Orientation = orientation;
                        // Static bodies get no velocity and are not deactivated; the recorded
                        // fields are ignored for them.
                        if (motion != MotionType.Static)
                        {
                            rb.Velocity = velocity;
                            rb.AngularVelocity = angular;
                        }
                        if (!active && motion != MotionType.Static)
                        {
                            rb.SetActivationState(false);
                        }
                    });
                    // Shape lines carry no body id, so they belong to the latest body or shapes
                    // line.
                    _pendingBody = id;
                    break;
                }
            case "shapes":
                _pendingBody = I(1);
                _calls.Add(Capture(I(1), rb =>
                {
                    // Empties the body so that the shape lines that follow rebuild it. Removing
                    // index 0 until none are left avoids skipping entries as the list shrinks.
                    // Preserve leaves mass and inertia alone, as they come from the mass records.
                    while (rb.Shapes.Count > 0)
                    {
                        rb.RemoveShape(rb.Shapes[0], MassInertiaUpdateMode.Preserve);
                    }
                }));
                break;
            case "shape":
                {
                    // Fields 2 to 4 are reserved for dimensions whatever the kind: a box uses
                    // three, a sphere one and a capsule two. The translation therefore starts at
                    // field 5 for each of them. A kind other than box or sphere is read as a
                    // capsule.
                    RigidBodyShape inner = p[1] switch
                    {
                        "box" => new BoxShape(V(2)),
                        "sphere" => new SphereShape(F(2)),
                        _ => new CapsuleShape(F(2), F(3)),
                    };
                    var rotation = new JMatrix(F(8), F(9), F(10), F(11), F(12), F(13), F(14), F(15), F(16));
                    var shape = new ReplayShape(inner, V(5), rotation, I(17) == 1);
                    // The pending id is passed by value here, so a later body line does not
                    // redirect this shape.
                    _calls.Add(Capture(_pendingBody, rb => rb.AddShape(shape, MassInertiaUpdateMode.Preserve)));
                    break;
                }
            case "settings":
                {
                    var motion = (MotionType)I(2);
                    var friction = F(3);
                    var damping = (F(4), F(5));
                    var gravity = I(6) == 1;
                    var ccd = I(7) == 1;
                    var allowed = (MotionAxes)I(8);
                    _calls.Add(Capture(I(1), rb =>
                    {
                        // Motion type and allowed axes are assigned only on a real change, so a
                        // repeated settings record does not run those setters again.
                        if (rb.MotionType != motion)
                        {
                            rb.MotionType = motion;
                        }
                        if (rb.AllowedMotion != allowed)
                        {
                            rb.AllowedMotion = allowed;
                        }
                        rb.AffectedByGravity = gravity;
                        rb.EnableCcd = ccd;
                        rb.Friction = friction;
                        rb.Damping = damping;
                    }));
                    break;
                }
            case "mass":
                {
                    var mass = F(2);
                    // Fields 5 and 6 are passed in swapped order, because the line and the
                    // constructor list the matrix elements differently. Keep this order when
                    // editing.
                    var inverse = new JSymmetricMatrix(F(3), F(4), F(6), F(5), F(7), F(8));
                    _calls.Add(Capture(I(1), rb =>
                    {
                        if (rb.MotionType != MotionType.Static)
                        {
                            // The recorded inertia is already inverted and setAsInverse covers the
                            // mass as well, so the mass is inverted here: 4 becomes 0.25. Static
                            // bodies are left out.
                            rb.SetMassInertia(inverse, 1f / mass, setAsInverse: true);
                        }
                    }));
                    break;
                }
            case "pose":
                {
                    var position = V(2);
                    var orientation = new JQuaternion(F(5), F(6), F(7), F(8));
                    _calls.Add(Capture(I(1), rb =>
                    {
                        rb.Position = position;
                        rb.Orientation = orientation;
                    }));
                    break;
                }
            case "pos":
                {
                    var position = V(2);
                    // Moves the body and keeps its orientation, unlike a pose record, which sets
                    // both.
                    _calls.Add(Capture(I(1), rb => rb.Position = position));
                    break;
                }
            case "vel":
                {
                    var velocity = V(2);
                    var angular = V(5);
                    _calls.Add(Capture(I(1), rb =>
                    {
                        rb.Velocity = velocity;
                        rb.AngularVelocity = angular;
                    }));
                    break;
                }
            case "dv":
                {
                    var delta = V(2);
                    // Overwrites the pending velocity change and does not add to it, so with two
                    // such records before a step the later one counts.
                    _calls.Add(Capture(I(1), rb => rb.Data.DeltaVelocity = delta));
                    break;
                }
            case "wake":
                _calls.Add(Capture(I(1), rb => rb.SetActivationState(true)));
                break;
            case "sleep":
                // Puts the body's whole island to sleep, not just the body. The island is looked
                // up when the call runs, since it depends on the contacts and joints at that
                // moment.
                _calls.Add(Capture(I(1), rb => World.ForceSleepIsland(rb.Island)));
                break;
            case "clear":
                _calls.Add(Capture(I(1), rb => rb.ClearContactCache()));
                break;
            case "remove":
                {
                    var id = I(1);
                    // Once the id is gone, Body returns null for it and a later record that uses
                    // it would throw.
                    _calls.Add(() =>
                    {
                        World.Remove(_bodies[id]);
                        _bodies.Remove(id);
                    });
                    break;
                }
            case "cjoint":
                {
                    var (id, a, b) = (I(1), I(2), I(3));
                    var (anchor, twistAxis, swingAxis) = (V(4), V(7), V(10));
                    var (low, high, alongTwist, alongSwing) = (F(13), F(14), F(15), F(16));
                    // Bodies are resolved inside the action, since none exist while the file is
                    // being read.
                    _calls.Add(() =>
                    {
                        var (ra, rb) = (Resolve(a), Resolve(b));
                        var socket = World.CreateConstraint<BallSocket>(ra, rb);
                        socket.Initialize(anchor);
                        var twist = World.CreateConstraint<TwistAngle>(ra, rb);
                        // Limits are recorded in degrees. The twist has a low and a high bound,
                        // while both cone limits start at 0 and have only an upper one.
                        twist.Initialize(twistAxis, twistAxis, AngularLimit.FromDegree(low, high));
                        var cone = World.CreateConstraint<EllipticalConeLimit>(ra, rb);
                        cone.Initialize(twistAxis, swingAxis, AngularLimit.FromDegree(0f, alongTwist), AngularLimit.FromDegree(0f, alongSwing));
                        _joints[id] = [socket, twist, cone];
                    });
                    break;
                }
            case "hjoint":
                {
                    var (id, a, b) = (I(1), I(2), I(3));
                    var (anchor, axis, low, high) = (V(4), V(7), F(10), F(11));
                    _calls.Add(() =>
                    {
                        var hinge = new HingeJoint(World, Resolve(a), Resolve(b), anchor, axis, AngularLimit.FromDegree(low, high));
                        _joints[id] = [hinge.HingeAngle, hinge.BallSocket];
                        // Kept in both dictionaries: the entry in _hinges is what tells SetLimits
                        // and unjoint that this id is a hinge.
                        _hinges[id] = hinge;
                    });
                    break;
                }
            case "limits":
                {
                    var id = I(1);
                    // The number of values depends on the joint, so the rest of the line is taken
                    // as it is: two for a hinge, eight for a cone joint.
                    var values = new float[p.Length - 2];
                    for (var i = 0; i < values.Length; i++)
                    {
                        values[i] = F(i + 2);
                    }
                    _calls.Add(() => SetLimits(id, values));
                    break;
                }
            case "unjoint":
                {
                    var id = I(1);
                    _calls.Add(() =>
                    {
                        // A hinge removes its own parts, so its constraints must not be removed
                        // again one by one. Other joints are taken apart from the stored array.
                        // The id leaves _joints in both cases.
                        if (_hinges.Remove(id, out var hinge))
                        {
                            hinge.Remove();
                        }
                        else
                        {
                            foreach (var constraint in _joints[id])
                            {
                                World.Remove(constraint);
                            }
                        }
                        _joints.Remove(id);
                    });
                    break;
                }
            case "ignore":
                {
                    var (a, b) = (I(1), I(2));
                    _calls.Add(() =>
                    {
                        _ignored.Add((_bodies[a], _bodies[b]));
                        _ignored.Add((_bodies[b], _bodies[a]));
                    });
                    break;
                }
            case "unignore":
                {
                    var (a, b) = (I(1), I(2));
                    _calls.Add(() =>
                    {
                        _ignored.Remove((_bodies[a], _bodies[b]));
                        _ignored.Remove((_bodies[b], _bodies[a]));
                    });
                    break;
                }
            case "mark":
                // The mark queues nothing and notes the index of the next call. With 500 calls
                // queued before it, timing starts at index 500.
                MarkAt = _calls.Count;
                StepsBeforeMark = Steps;
                break;
            case "step":
                // A null entry tells the caller to step the world, which keeps the step out of the
                // delegates.
                _calls.Add(null!);
                Steps++;
                break;
            case "at":
                // Steps has already been raised by the step line before it, so poses that follow
                // the third step are stored under 3. The comparison counts steps the same way.
                _expected.Add((Steps, I(1), V(2)));
                break;
        }
    }

    private readonly Dictionary<int, HingeJoint> _hinges = new();
    private int _pendingBody;

    /// <summary>
    /// A negative id joins the other body to the world itself.
    /// </summary>
    private RigidBody Resolve(int id) => id < 0 ? World.NullBody : _bodies[id];

    /// <summary>
    /// Looks the body up when the action runs, not when it is queued. An id that does not exist at
    /// that point throws.
    /// </summary>
    private Action Capture(int id, Action<RigidBody> call) => () => call(_bodies[id]);

    /// <summary>
    /// For a hinge only v[0] and v[1] are read, the low and high angle. A cone joint also takes its
    /// two cone limits from v[2] and v[3], then softness and bias for the twist from v[4] and v[5]
    /// and for the cone from v[6] and v[7].
    /// </summary>
    private void SetLimits(int id, float[] v)
    {
        if (_hinges.TryGetValue(id, out var hinge))
        {
            hinge.HingeAngle.Limit = AngularLimit.FromDegree(v[0], v[1]);
            return;
        }
        var joint = _joints[id];
        var twist = (TwistAngle)joint[1];
        var cone = (EllipticalConeLimit)joint[2];
        twist.Limit = AngularLimit.FromDegree(v[0], v[1]);
        cone.SetLimits(AngularLimit.FromDegree(0f, v[2]), AngularLimit.FromDegree(0f, v[3]));
        (twist.Softness, twist.Bias) = (v[4], v[5]);
        (cone.Softness, cone.Bias) = (v[6], v[7]);
    }

    /// <summary>A shape placed in its body, solid or a trigger (which the solver never sees).</summary>
    private sealed class ReplayShape(RigidBodyShape shape, JVector translation, JMatrix rotation, bool isTrigger)
        : TransformedShape(shape, translation, rotation)
    {
        public bool IsTrigger { get; } = isTrigger;
    }

    /// <summary>As the game's filter: never a trigger, never a pair kept apart.</summary>
    private sealed class PairFilter(HashSet<(RigidBody, RigidBody)> ignored) : IBroadPhaseFilter
    {
        /// <summary>
        /// True lets the pair go on to collision. Both sides must be solid shapes attached to a
        /// body, so a proxy of another type is turned away as well.
        /// </summary>
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is ReplayShape { IsTrigger: false } a && proxyB is ReplayShape { IsTrigger: false } b &&
            a.RigidBody is { } ra && b.RigidBody is { } rb && !ignored.Contains((ra, rb));
    }
}
