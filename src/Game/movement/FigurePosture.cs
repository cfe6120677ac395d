using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;

namespace Wobble.Game.Movement;

/// <summary>
/// Holds the walking figure's body up over its feet like a puppet on soft strings: the hips, chest
/// and head are pulled towards a pose above the feet, leaning towards the active foot, while the arms
/// hang. It lets go the moment the walk controller is switched off, and the figure goes limp.
/// </summary>
public sealed class FigurePosture : Component
{
    public const float STIFFNESS = 140f;
    public const float DAMPING = 20f;
    public const float ARM_HANG = 6f;

    /// <summary>How hard the stepping leg is drawn towards the line from hip to foot, so it reaches instead of marching.</summary>
    public const float REACH_STIFFNESS = 90f;

    /// <summary>How far ahead of the standing foot, m, the stepping foot goes before the hips follow it.</summary>
    public const float REACH_LENGTH = 0.55f;

    private WalkController? _walk;
    private Body? _hips;
    private Body? _spine;
    private Body? _head;
    private readonly List<Body> _arms = new();
    private Body? _leftThigh;
    private Body? _leftShin;
    private Body? _rightThigh;
    private Body? _rightShin;

    public void Bind(WalkController walk, IReadOnlyDictionary<string, Body> bodies)
    {
        _walk = walk;
        _hips = bodies["Hips"];
        _spine = bodies["Spine"];
        _head = bodies["Head"];
        _leftThigh = bodies["LeftUpLeg"];
        _leftShin = bodies["LeftLeg"];
        _rightThigh = bodies["RightUpLeg"];
        _rightShin = bodies["RightLeg"];
        _arms.Clear();
        foreach (var name in (string[])["LeftArm", "LeftForeArm", "RightArm", "RightForeArm"])
        {
            _arms.Add(bodies[name]);
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_walk is null || !_walk.IsActiveAndEnabled || _walk.leftFoot is null || _walk.rightFoot is null)
        {
            return;
        }
        var left = _walk.leftFoot.Position;
        var right = _walk.rightFoot.Position;
        var feet = (left + right) * 0.5f;
        var ground = MathF.Min(left.Y, right.Y);
        var active = _walk.leftFootStep ? left : right;
        var back = _walk.leftFootStep ? right : left;
        var stepping = _walk.curStepState != StepState.None;
        var lift = _walk.curFootHeight * 0.5f;
        // In a step the hips stay over the standing foot until the stepping leg is nearly straight, so the
        // leg reaches out with the foot instead of folding its knee up; the chest and head lean into the step.
        var reach = stepping ? MathF.Max(0f, active.Z - back.Z) : 0f;
        var hipsZ = stepping ? back.Z + 0.1f + MathF.Max(0f, reach - REACH_LENGTH) * 0.8f : feet.Z + 0.1f;
        var lean = MathF.Min(reach, 0.9f) * 0.25f;
        var heel = new Vector3(feet.X, ground, hipsZ);
        Pull(_hips!, heel + new Vector3(0, 0.92f + lift, -0.03f));
        Pull(_spine!, heel + new Vector3(0, 1.17f + lift, 0.02f + lean));
        Pull(_head!, heel + new Vector3(0, 1.49f + lift, 0.05f + lean * 1.6f));
        if (_walk.curStepState != StepState.None)
        {
            Reach(active, _walk.leftFootStep ? _leftThigh! : _rightThigh!, _walk.leftFootStep ? _leftShin! : _rightShin!);
        }
        foreach (var arm in _arms)
        {
            arm.AddForce(new Vector3(0, -ARM_HANG * arm.Mass, 0) - arm.Velocity * (arm.Mass * 2f));
        }
    }

    /// <summary>
    /// Draws the lifted leg's thigh and shin towards the straight line from the hip to the foot: the leg
    /// reaches forward with the foot, where the hinge alone would fold the knee up like a march.
    /// </summary>
    private static void Reach(Vector3 foot, Body thigh, Body shin)
    {
        var hip = thigh.Position + new Vector3(0, 0.2f, 0);
        var ankle = foot + new Vector3(0, 0.07f, 0.02f);
        foreach (var (body, along) in (ReadOnlySpan<(Body, float)>)[(thigh, 0.27f), (shin, 0.73f)])
        {
            var target = Vector3.Lerp(hip, ankle, along);
            body.AddForce(((target - body.Position) * REACH_STIFFNESS - body.Velocity * (DAMPING * 0.5f)) * body.Mass);
        }
    }

    private static void Pull(Body body, Vector3 target)
    {
        var force = (target - body.Position) * STIFFNESS - body.Velocity * DAMPING;
        body.AddForce(force * body.Mass);
        body.AngularVelocity *= 0.9f;
    }
}
