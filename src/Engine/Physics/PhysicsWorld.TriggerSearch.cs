using System.Runtime.InteropServices;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// Which triggers the trigger search asks the broad phase around: the moving ones, and the static ones
// near a moving volume.
public sealed partial class PhysicsWorld
{
    private Volume?[] _queried = new Volume?[16];
    private int _queriedCount;

    // The triggers that take part, and the bounds of the static ones, side by side: a long scene's
    // static triggers are looked at every step, and reading each one's volume, holder and shape costs
    // far more than the test. Made afresh whenever a static trigger may have come, gone or moved.
    private Volume?[] _listedTriggers = new Volume?[16];
    private JBoundingBox[] _listedBounds = new JBoundingBox[16];
    private bool[] _listedStatic = new bool[16];
    private int _listedCount;
    private long _listedLayout = -1;

    private void ListTriggers()
    {
        _listedLayout = _triggerLayout;
        Array.Clear(_listedTriggers, 0, _listedCount);
        _listedCount = 0;
        foreach (var trigger in CollectionsMarshal.AsSpan(_triggers))
        {
            if (trigger.Shape is not { } shape || trigger.Holder is not { InWorld: true } holder || !trigger.IsTrigger)
            {
                continue;
            }
            if (_listedCount == _listedTriggers.Length)
            {
                Array.Resize(ref _listedTriggers, _listedCount * 2);
                Array.Resize(ref _listedBounds, _listedCount * 2);
                Array.Resize(ref _listedStatic, _listedCount * 2);
            }
            _listedTriggers[_listedCount] = trigger;
            _listedStatic[_listedCount] = holder.IsStatic;
            _listedBounds[_listedCount] = shape.WorldBoundingBox;
            _listedCount++;
        }
    }

    /// <summary>The triggers that could meet a moving volume: every moving one, and the static ones near one.</summary>
    private void GatherQueriedTriggers()
    {
        if (_listedLayout != _triggerLayout)
        {
            ListTriggers();
        }
        Array.Clear(_queried, 0, _queriedCount);
        _queriedCount = 0;
        for (var i = 0; i < _listedCount; i++)
        {
            // A static trigger meets only moving volumes: most of a long scene's are far from all of them.
            if (_listedStatic[i] && !NearMovingVolume(_listedBounds[i]))
            {
                continue;
            }
            if (_queriedCount == _queried.Length)
            {
                Array.Resize(ref _queried, _queried.Length * 2);
            }
            _queried[_queriedCount++] = _listedTriggers[i];
        }
    }
}
