using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Tweening;

namespace Wobble.Game.LevelObjects;

/// <summary>Slides an object along z by a plain tween; a foot on it does not ride along.</summary>
public sealed class MoveOnLine2 : Component
{
    public Vector3 deltaA;
    public Vector3 deltaB;
    public float speed = 2f;
    public Ease type = Ease.InOutSine;
    public float delay;
    public Vector3 pointA;

    protected override void OnFirstFrame()
    {
        pointA = Node.Position + deltaA;
        OnStart();
    }

    public void OnStart()
    {
        Runtime.Tweens.MoveAxis(Node, TweenAxis.Z, pointA.Z, speed)
            .SetEase(type)
            .SetLoops(-1, LoopKind.PingPong)
            .SetDelay(delay);
    }
}
