using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.Tools;

/// <summary>
/// Walks the demo figure a few steps by moving its kinematic feet along arcs, then turns it into a
/// ragdoll so it collapses onto the course.
/// </summary>
public sealed class DemoWalker : Component
{
    public const float STEP_SECONDS = 0.45f;
    public const float STEP_LENGTH = 0.5f;
    public const int STEPS = 4;

    private WalkController? _walk;
    private float _time;
    private int _step = -1;
    private float _fromZ;
    private float _toZ;
    private bool _limp;

    public SceneObject? Ragdoll { get; set; }

    protected override void OnFirstFrame() => _walk = GetComponent<WalkController>();

    protected override void OnPhysicsStep()
    {
        if (_walk is null || _limp)
        {
            return;
        }
        _time += Engine.Timing.GameTime.FixedStep;
        var step = (int)(_time / STEP_SECONDS);
        if (step >= STEPS)
        {
            _limp = true;
            _walk.SetupPlayerToRagdoll(Ragdoll);
            _walk.Enabled = false;
            return;
        }
        // Right foot on even steps, left on odd ones: each passes the other by a step's length.
        var moving = step % 2 == 0 ? _walk.rightFoot! : _walk.leftFoot!;
        var other = step % 2 == 0 ? _walk.leftFoot! : _walk.rightFoot!;
        if (step != _step)
        {
            _step = step;
            _fromZ = moving.Position.Z;
            _toZ = other.Position.Z + STEP_LENGTH;
        }
        var t = (_time - step * STEP_SECONDS) / STEP_SECONDS;
        var p = moving.Position;
        var lift = 0.2f * MathF.Sin(MathF.PI * t);
        moving.MovePosition(new Vector3(p.X, other.Position.Y + lift, _fromZ + (_toZ - _fromZ) * t * t * (3 - 2 * t)));
    }
}
