/*
 * Starts two tweens in turn on temp, the guide, and passes its position to rb on each tween
 * update. OnFirstFrame fixes both end points from the starting position, then OnFrame launches the
 * tweens and disables the component, so they are not launched again next frame. The first leg runs
 * to pointA; its completion starts the second leg, towards pointB.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Physics;
using Wobble.Engine.Tweening;

namespace Wobble.Game.LevelObjects;

/// <summary>
/// Moves a platform back and forth through the physics engine: a tween moves a guide object and
/// the platform's kinematic body follows it, so a foot standing on it rides along.
/// </summary>
public sealed class MoveOnLine : Component
{
    public Vector3 deltaA;
    public Vector3 deltaB;
    public float speed = 2f;
    public LoopKind loopType = LoopKind.PingPong;
    public Ease easyType = Ease.InOutSine;
    public float delay;
    public Vector3 pointA;
    public Vector3 pointB;
    public Body? rb;
    public SceneObject? temp;

    protected override void OnFirstFrame()
    {
        // Both deltas count from the starting position: at z 5, deltas of -1 and 2 give ends at 4
        // and 7.
        pointA = Node.Position + deltaA;
        pointB = Node.Position + deltaB;
        if (temp is not null)
        {
            temp.Node.Position = Node.Position;
        }
        rb = GetComponent<Body>();
    }

    protected override void OnFrame() => OnStart();

    public void OnStart()
    {
        if (temp is null)
        {
            Enabled = false;
            return;
        }
        // Within about 0.0003 units of pointA there is no first leg to travel, so the second
        // starts directly.
        if (Vector3.DistanceSquared(Node.Position, pointA) <= 1e-7f)
        {
            OnMoveToPointComplete();
        }
        else
        {
            Runtime.Tweens.MoveAtSpeed(temp.Node, pointA, speed)
                .SetEase(easyType)
                .OnUpdate(OnUpdate)
                .OnComplete(OnMoveToPointComplete);
        }
        Enabled = false;
    }

    public void OnMoveToPointComplete()
    {
        if (temp is null)
        {
            return;
        }
        Runtime.Tweens.MoveAtSpeed(temp.Node, pointB, speed)
            .SetEase(easyType)
            .SetLoops(loopType == LoopKind.None ? 1 : -1, loopType)
            .SetDelay(delay)
            .OnUpdate(OnUpdate);
    }

    public void OnUpdate()
    {
        if (temp is not null && rb.IsAlive())
        {
            rb!.MovePosition(temp.Node.Position);
        }
    }
}
