using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Tweening;

/// <summary>The pooled body of one tween; a <see cref="Tween"/> handle reaches it while its generation matches.</summary>
internal sealed class TweenState
{
    public int Generation;
    public bool Active;

    /// <summary>What <see cref="TweenSystem.Cancel"/> matches: the scene object of a node or component, else the object itself.</summary>
    public object? Key;

    /// <summary>When set, the tween ends quietly once this object is destroyed.</summary>
    public SceneObject? Owner;

    public TweenKind Kind;
    public Node? Node;
    public TweenAxis Axis;
    public Vector3 From;
    public Vector3 To;
    public bool FromGiven;

    /// <summary>When set, reads the start value of a float tween at its start instead of at its making.</summary>
    public Func<float>? FromRead;
    public bool Started;
    public float Duration;
    public float Speed;
    public float DelayLeft;
    public float Elapsed;
    public Ease Ease;
    public LoopKind Loop;
    public int Passes;
    public int PassIndex;
    public bool Unscaled;
    public long CreatedFrame;
    public Action<float>? FloatUpdate;
    public Action<Vector3>? VectorUpdate;
    public Action? Update;
    public Action? Complete;

    public void Reset()
    {
        Active = false;
        Key = null;
        Owner = null;
        Node = null;
        From = To = Vector3.Zero;
        FromGiven = Started = Unscaled = false;
        Duration = Speed = DelayLeft = Elapsed = 0f;
        Ease = Ease.Linear;
        Loop = LoopKind.None;
        Passes = 1;
        PassIndex = 0;
        FromRead = null;
        FloatUpdate = null;
        VectorUpdate = null;
        Update = null;
        Complete = null;
    }
}
