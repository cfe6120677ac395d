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

    private WalkController? _walk;
    private Body? _hips;
    private Body? _spine;
    private Body? _head;
    private readonly List<Body> _arms = new();

    public void Bind(WalkController walk, IReadOnlyDictionary<string, Body> bodies)
    {
        _walk = walk;
        _hips = bodies["Hips"];
        _spine = bodies["Spine"];
        _head = bodies["Head"];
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
        // Lean a little towards the lifted foot: the figure shifts its weight into the step.
        var active = _walk.leftFootStep ? left : right;
        var lean = _walk.curStepState == StepState.None ? 0f : (active.Z - feet.Z) * 0.35f;
        var lift = _walk.curFootHeight * 0.5f;
        var heel = new Vector3(feet.X, ground, feet.Z + 0.1f + lean);
        Pull(_hips!, heel + new Vector3(0, 0.92f + lift, -0.03f));
        Pull(_spine!, heel + new Vector3(0, 1.17f + lift, 0.02f));
        Pull(_head!, heel + new Vector3(0, 1.49f + lift, 0.05f));
        foreach (var arm in _arms)
        {
            arm.AddForce(new Vector3(0, -ARM_HANG * arm.Mass, 0) - arm.Velocity * (arm.Mass * 2f));
        }
    }

    private static void Pull(Body body, Vector3 target)
    {
        var force = (target - body.Position) * STIFFNESS - body.Velocity * DAMPING;
        body.AddForce(force * body.Mass);
        body.AngularVelocity *= 0.9f;
    }
}
