using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Engine.Tests.Physics;

/// <summary>
/// A jointed humanoid about 1.7 m tall, standing with its feet on the ground at the given point and
/// facing +z. Walking: the feet are kinematic and every other body is dynamic with gravity off and
/// damped, the ankles stiff and the chest's rotation frozen, so the figure hangs on its joints and
/// follows its feet. Limp: every body dynamic with gravity on, unfrozen, swept collision, damped
/// spin, looser ankles, on the fallen figure's layer.
/// </summary>
public sealed class TestFigure
{
    public static readonly string[] PartNames =
    [
        "Hips", "Spine", "Head", "LeftUpLeg", "LeftLeg", "LeftFoot", "RightUpLeg", "RightLeg", "RightFoot",
        "LeftArm", "LeftForeArm", "RightArm", "RightForeArm",
    ];

    /// <summary>
    /// The fallen figure's layer. Like every layer it collides with everything by default, so a fallen
    /// figure lies on the platforms and collides with itself except between joined or ignored parts.
    /// </summary>
    public const int FallenLayer = 13;

    /// <summary>Spin lost per second by a limp figure's parts, so that rolling limbs settle.</summary>
    public const float LimpAngularDamping = 0.8f;

    /// <summary>Motion lost per second by the walking figure's hanging parts.</summary>
    public const float WalkingDamping = 0.95f;

    /// <summary>Swing of the ankles while walking, in degrees (half of it sideways and in twist).</summary>
    public const float WalkingAnkleSwing = 6f;

    /// <summary>Swing of the ankles of a limp figure, in degrees.</summary>
    public const float LimpAnkleSwing = 30f;

    private readonly Dictionary<string, Body> _bodies = new();
    private readonly List<Joint> _joints = new();

    public TestFigure(Runtime runtime, Vector3 feetAt, bool limp = false)
    {
        Root = runtime.CreateObject("Figure");
        Root.Node.Position = feetAt;

        var hips = Part(runtime, "Hips", Root, new Vector3(0f, 0.95f, 0f), 3f, Box(0.30f, 0.20f, 0.18f, Vector3.Zero));
        var spine = Part(runtime, "Spine", hips, new Vector3(0f, 1.05f, 0f), 4f, Box(0.32f, 0.38f, 0.20f, new Vector3(0f, 0.2f, 0f)));
        var head = Part(runtime, "Head", spine, new Vector3(0f, 1.48f, 0f), 1.5f, Sphere(0.11f, new Vector3(0f, 0.12f, 0f)));
        Character(spine, hips, Vector3.UnitY, twist: 15f, swing1: 30f, swing2: 20f);
        Character(head, spine, Vector3.UnitY, twist: 30f, swing1: 30f, swing2: 20f);

        foreach (var (side, x) in new[] { ("Left", -0.09f), ("Right", 0.09f) })
        {
            var upLeg = Part(runtime, side + "UpLeg", hips, new Vector3(x, 0.90f, 0f), 2f, Capsule(0.06f, 0.40f, new Vector3(0f, -0.21f, 0f)));
            var leg = Part(runtime, side + "Leg", upLeg, new Vector3(x, 0.47f, 0f), 1.2f, Capsule(0.05f, 0.38f, new Vector3(0f, -0.20f, 0f)));
            var foot = Part(runtime, side + "Foot", leg, new Vector3(x, 0.06f, 0f), 0.6f, Box(0.09f, 0.06f, 0.22f, new Vector3(0f, -0.03f, 0.05f)));
            Character(upLeg, hips, -Vector3.UnitY, twist: 20f, swing1: 70f, swing2: 35f);
            // The shin folds back: a turn about +x takes a downward limb towards −z.
            Hinge(leg, upLeg, Vector3.UnitX, low: -5f, high: 130f);
            Character(foot, leg, -Vector3.UnitY, twist: LimpAnkleSwing / 3f, swing1: LimpAnkleSwing, swing2: LimpAnkleSwing / 2f);
        }
        foreach (var (side, x) in new[] { ("Left", -0.22f), ("Right", 0.22f) })
        {
            var arm = Part(runtime, side + "Arm", spine, new Vector3(x, 1.40f, 0f), 0.8f, Capsule(0.045f, 0.30f, new Vector3(0f, -0.15f, 0f)));
            var foreArm = Part(runtime, side + "ForeArm", arm, new Vector3(x, 1.09f, 0f), 0.6f, Capsule(0.04f, 0.28f, new Vector3(0f, -0.14f, 0f)));
            Character(arm, spine, -Vector3.UnitY, twist: 30f, swing1: 70f, swing2: 40f);
            // The forearm folds forward: a turn about −x.
            Hinge(foreArm, arm, Vector3.UnitX, low: -130f, high: 5f);
        }

        if (limp)
        {
            GoLimp();
        }
        else
        {
            foreach (var body in _bodies.Values)
            {
                body.UseGravity = false;
                // Without gravity nothing else stops a part that the feet have set moving.
                body.LinearDamping = WalkingDamping;
                body.AngularDamping = WalkingDamping;
            }
            // Stiff ankles keep the legs, and so the trunk, over the feet; the chest stays upright.
            SetAnkles(WalkingAnkleSwing);
            _bodies["Spine"].FrozenAxes = FrozenAxes.Rotation;
            LeftFoot.IsKinematic = true;
            RightFoot.IsKinematic = true;
        }
    }

    public SceneObject Root { get; }

    public IReadOnlyDictionary<string, Body> Bodies => _bodies;

    public IReadOnlyList<Joint> Joints => _joints;

    public Body this[string name] => _bodies[name];

    public Body Hips => _bodies["Hips"];

    public Body LeftFoot => _bodies["LeftFoot"];

    public Body RightFoot => _bodies["RightFoot"];

    /// <summary>Turns the figure into a free ragdoll, as a fall does.</summary>
    public void GoLimp()
    {
        SetAnkles(LimpAnkleSwing);
        foreach (var body in _bodies.Values)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.FrozenAxes = FrozenAxes.None;
            body.UseContinuousCollision = true;
            body.LinearDamping = PhysicsWorld.DefaultLinearDamping;
            body.AngularDamping = LimpAngularDamping;
            body.Owner.Layer = FallenLayer;
            body.Owner.Tag = "Ragdoll";
        }
    }

    /// <summary>
    /// Sends the feet where a simple gait puts them at <paramref name="time"/> seconds: one foot at a time
    /// lifts 0.1 m and moves <paramref name="stride"/> metres forward over <paramref name="stepSeconds"/>.
    /// Call once per physics step.
    /// </summary>
    public void DriveFeet(float time, Vector3 start, float stride = 0.3f, float stepSeconds = 0.6f)
    {
        var step = (int)(time / stepSeconds);
        var phase = time / stepSeconds - step;
        // Step n moves the right foot when n is even; each foot has made (steps it finished) strides.
        var rightDone = (step + 1) / 2;
        var leftDone = step / 2;
        var rightMoving = step % 2 == 0;
        var lift = 0.1f * MathF.Sin(MathF.PI * phase);
        // Eased along the way, as a foot starts and stops.
        var along = phase * phase * (3f - 2f * phase);
        var right = start + new Vector3(0.09f, 0.06f, stride * rightDone);
        var left = start + new Vector3(-0.09f, 0.06f, stride * leftDone);
        if (rightMoving)
        {
            right += new Vector3(0f, lift, stride * along);
        }
        else
        {
            left += new Vector3(0f, lift, stride * along);
        }
        RightFoot.MovePosition(right);
        LeftFoot.MovePosition(left);
    }

    private void SetAnkles(float swing)
    {
        foreach (var name in new[] { "LeftFoot", "RightFoot" })
        {
            var ankle = _bodies[name].GetComponent<CharacterJoint>()!;
            ankle.Swing1Limit = new JointLimit(swing);
            ankle.Swing2Limit = new JointLimit(swing / 2f);
            ankle.LowTwistLimit = new JointLimit(-swing / 3f);
            ankle.HighTwistLimit = new JointLimit(swing / 3f);
        }
    }

    private SceneObject Part(Runtime runtime, string name, SceneObject parent, Vector3 worldOffset, float mass, Action<SceneObject> volume)
    {
        var part = runtime.CreateObject(name, parent.Node);
        part.Node.Position = Root.Node.Position + worldOffset;
        part.Tag = "Player";
        volume(part);
        var body = part.AddComponent<Body>();
        body.Mass = mass;
        _bodies.Add(name, body);
        return part;
    }

    private void Character(SceneObject child, SceneObject parent, Vector3 axis, float twist, float swing1, float swing2)
    {
        var joint = child.AddComponent<CharacterJoint>();
        joint.ConnectedBody = parent.GetComponent<Body>();
        joint.Axis = axis;
        joint.SwingAxis = Vector3.UnitX;
        joint.LowTwistLimit = new JointLimit(-twist);
        joint.HighTwistLimit = new JointLimit(twist);
        joint.Swing1Limit = new JointLimit(swing1);
        joint.Swing2Limit = new JointLimit(swing2);
        _joints.Add(joint);
    }

    private void Hinge(SceneObject child, SceneObject parent, Vector3 axis, float low, float high)
    {
        var joint = child.AddComponent<HingeJoint>();
        joint.ConnectedBody = parent.GetComponent<Body>();
        joint.Axis = axis;
        joint.LowLimit = new JointLimit(low);
        joint.HighLimit = new JointLimit(high);
        _joints.Add(joint);
    }

    private static Action<SceneObject> Box(float x, float y, float z, Vector3 center) => o =>
    {
        var box = o.AddComponent<BoxVolume>();
        box.Size = new Vector3(x, y, z);
        box.Center = center;
    };

    private static Action<SceneObject> Sphere(float radius, Vector3 center) => o =>
    {
        var sphere = o.AddComponent<SphereVolume>();
        sphere.Radius = radius;
        sphere.Center = center;
    };

    private static Action<SceneObject> Capsule(float radius, float height, Vector3 center) => o =>
    {
        var capsule = o.AddComponent<CapsuleVolume>();
        capsule.Radius = radius;
        capsule.Height = height;
        capsule.Center = center;
    };
}
