using System.Collections;
using Wobble.Engine.Core;

namespace Wobble.Engine.Deferred;

/// <summary>A running routine of a component; ends when it finishes, is stopped, or its owner goes away.</summary>
public sealed class Routine
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; internal set; } = true;

    internal WaitKind Kind { get; set; }

    internal double DueTime { get; set; }

    internal bool DueScaled { get; set; }

    internal long WaitFrame { get; set; }

    internal Func<bool>? Condition { get; set; }

    internal IAwaitable? Awaitable { get; set; }
}

internal enum WaitKind
{
    NextFrame,
    EndOfFrame,
    Seconds,
    Until,
    Awaitable,
}
