using System.Numerics;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

// A static volume slid far from anything moving waits to be placed (see CatchTeleports). A sliding
// platform goes on sliding the same way step after step: while its node only slides within a metre of
// where the library has it, and nothing comes within the margin of that metre, it goes on waiting
// without its whole check (its bounds, turn, scale and carrying body looked at afresh).
public sealed partial class PhysicsWorld
{
    private long _bodyLiveChanges;

    // Bumped when a watched node (one that places a body or volume, or an ancestor of one) gets a new parent.
    private long _reparents;

    /// <summary>
    /// Changes whenever a body comes or goes or a node above a body or volume gets a new parent: what
    /// carries a volume may differ. (The interface's edits elsewhere in the hierarchy do not count.)
    /// </summary>
    private long CarryStamp => _bodyLiveChanges + _reparents;

    internal void NoteReparent() => _reparents++;

    // The carry stamp as it stands during one teleport pass (nothing in the pass changes it).
    private long _passCarryStamp;

    // What each waiting holder's check reads, side by side in one array (in the order of the static
    // holders' list), so that the check of a long scene's sliders touches little but their nodes.
    // Good while no wait ended since the last pass and no ancestor of a waiting node was placed.
    private WaitEntry[] _waits = new WaitEntry[16];
    private WaitEntry[] _nextWaits = new WaitEntry[16];
    private int _waitCount;
    private int _nextWaitCount;
    private long _waitEnds;
    private long _waitEndsSeen;
    private bool _waitAncestorPlaced;

    private struct WaitEntry
    {
        public BodyHolder Holder;
        public Core.Node Node;
        public long ChainVersion;
        public long Ancestors;
        public long Stamp;
        public int ListIndex;
        public bool HasParent;
        public bool HasTrigger;
        public Quaternion LocalRotation;
        public Vector3 LocalScale;
        public JVector LibraryPosition;
        public JBoundingBox Reach;
        public Quaternion Rotation;
        public Matrix4x4 ParentMatrix;
    }

    /// <summary>A holder's wait ended (counted, so that the entries are not trusted at the next pass).</summary>
    internal void NoteWaitEnded() => _waitEnds++;

    private void ClearWaits()
    {
        Array.Clear(_waits, 0, _waits.Length);
        Array.Clear(_nextWaits, 0, _nextWaits.Length);
        _waitCount = 0;
        _nextWaitCount = 0;
    }

    /// <summary>The holder goes on waiting: its entry for the next pass, from what its wait noted.</summary>
    private void AddWait(BodyHolder holder)
    {
        if (_nextWaitCount == _nextWaits.Length)
        {
            Array.Resize(ref _nextWaits, _nextWaits.Length * 2);
        }
        ref var entry = ref _nextWaits[_nextWaitCount++];
        entry.Holder = holder;
        entry.Node = holder.Node;
        entry.ChainVersion = holder.ChainVersion;
        entry.Ancestors = holder.Wait.Ancestors;
        entry.Stamp = holder.Wait.Stamp;
        entry.ListIndex = holder.ListIndex;
        entry.HasParent = holder.Node.Parent is not null;
        entry.HasTrigger = holder.Wait.HasTrigger;
        entry.LocalRotation = holder.Wait.LocalRotation;
        entry.LocalScale = holder.Wait.LocalScale;
        entry.LibraryPosition = holder.Wait.LibraryPosition;
        entry.Reach = holder.Wait.Reach;
        entry.Rotation = holder.Wait.Rotation;
        entry.ParentMatrix = holder.Wait.ParentMatrix;
    }

    /// <summary>
    /// The static holders placed since the last step and those that wait, in the order of the static
    /// holders' list. A waiting one whose entry can be trusted is checked from it alone.
    /// </summary>
    private void CatchPlacedStatics()
    {
        (_waits, _nextWaits) = (_nextWaits, _waits);
        (_waitCount, _nextWaitCount) = (_nextWaitCount, 0);
        var placed = _placedStatics;
        if (_waitEnds != _waitEndsSeen || _waitAncestorPlaced)
        {
            for (var i = 0; i < _waitCount; i++)
            {
                Enlist(_waits[i].Holder);
            }
            SortByIndex(placed);
            foreach (var holder in placed)
            {
                CatchStatic(holder, all: false);
            }
            return;
        }
        var next = 0;
        for (var i = 0; i < _waitCount; i++)
        {
            ref readonly var entry = ref _waits[i];
            while (next < placed.Count && placed[next].ListIndex < entry.ListIndex)
            {
                CatchStatic(placed[next++], all: false);
            }
            if (StillWaits(entry, out var version, out var position))
            {
                Defer(entry.Holder, position, entry.Rotation, version);
                if (_nextWaitCount == _nextWaits.Length)
                {
                    Array.Resize(ref _nextWaits, _nextWaits.Length * 2);
                }
                _nextWaits[_nextWaitCount++] = entry;
            }
            else
            {
                CatchStatic(entry.Holder, all: false);
            }
        }
        while (next < placed.Count)
        {
            CatchStatic(placed[next++], all: false);
        }
    }

    /// <summary><see cref="KeepsWaiting"/> of the entry's holder, its ancestors unmoved, read from the entry.</summary>
    private bool StillWaits(in WaitEntry entry, out long version, out Vector3 position)
    {
        var node = entry.Node;
        version = node.Version + entry.Ancestors;
        position = default;
        var scale = node.LocalScale;
        if (version == entry.ChainVersion || entry.Stamp != _passCarryStamp || !SameBits(node.LocalRotation, entry.LocalRotation) ||
            !(scale.X == entry.LocalScale.X && scale.Y == entry.LocalScale.Y && scale.Z == entry.LocalScale.Z))
        {
            return false;
        }
        position = entry.HasParent ? Vector3.Transform(node.LocalPosition, entry.ParentMatrix) : node.LocalPosition;
        var from = entry.LibraryPosition;
        if (MathF.Abs(position.X - from.X) > RestSlack || MathF.Abs(position.Y - from.Y) > RestSlack ||
            MathF.Abs(position.Z - from.Z) > RestSlack)
        {
            return false;
        }
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        return !Overlap(entry.Reach, _simulatedBounds) && !Overlaps(entry.Reach, _kinematicTriggerBounds) &&
               !(entry.HasTrigger && (Overlaps(entry.Reach, _kinematicSolidBounds) || OverlapsResting(entry.Reach)));
    }

    /// <summary>True when the static holder, waiting since an earlier step, still waits; its node's world position then.</summary>
    private bool KeepsWaiting(BodyHolder holder, long version, bool ancestorsKept, out Vector3 position)
    {
        position = default;
        var node = holder.Node;
        // Field by field: the framework's and the library's vector operators are calls from here.
        var scale = node.LocalScale;
        var waitScale = holder.Wait.LocalScale;
        if (!holder.Waiting || version - node.Version != holder.Wait.Ancestors || holder.Wait.Stamp != _passCarryStamp ||
            !SameBits(node.LocalRotation, holder.Wait.LocalRotation) ||
            !(scale.X == waitScale.X && scale.Y == waitScale.Y && scale.Z == waitScale.Z))
        {
            return false;
        }
        // Unmoved ancestors keep the parent's world matrix as it was: the node's position as the node works it out.
        position = node.Parent is null ? node.LocalPosition
            : ancestorsKept ? Vector3.Transform(node.LocalPosition, holder.Wait.ParentMatrix) : node.Position;
        // The library's body stands still while its move waits.
        var from = holder.Wait.LibraryPosition;
        if (MathF.Abs(position.X - from.X) > RestSlack || MathF.Abs(position.Y - from.Y) > RestSlack ||
            MathF.Abs(position.Z - from.Z) > RestSlack)
        {
            return false;
        }
        if (!_touchablesFound)
        {
            FindTouchables();
        }
        ref readonly var reach = ref holder.Wait.Reach;
        return !Overlap(reach, _simulatedBounds) && !Overlaps(reach, _kinematicTriggerBounds) &&
               !(holder.Wait.HasTrigger && (Overlaps(reach, _kinematicSolidBounds) || OverlapsResting(reach)));
    }

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitEqual(a.X, b.X) && BitEqual(a.Y, b.Y) && BitEqual(a.Z, b.Z) && BitEqual(a.W, b.W);

    /// <summary>Notes what the next steps compare with, once the whole check let the holder wait.</summary>
    private void StartWaiting(BodyHolder holder, long version, Quaternion rotation)
    {
        var node = holder.Node;
        holder.Waiting = true;
        var wait = holder.Wait;
        wait.Ancestors = version - node.Version;
        wait.LocalRotation = node.LocalRotation;
        wait.LocalScale = node.LocalScale;
        wait.Rotation = rotation;
        wait.Stamp = CarryStamp;
        wait.ParentMatrix = node.Parent?.WorldMatrix ?? Matrix4x4.Identity;
        wait.Box = ShapeBounds(holder.Rb);
        var grow = new JVector(RestSlack + FarMoveMargin);
        wait.Reach = new JBoundingBox(wait.Box.Min - grow, wait.Box.Max + grow);
        wait.LibraryPosition = holder.Rb.Position;
        wait.HasTrigger = false;
        foreach (var volume in holder.Volumes)
        {
            wait.HasTrigger |= volume.IsTrigger;
        }
        // Alone on its node, with nothing watched under it, its own moves need not be noted: it is
        // looked at every step while it waits.
        if (node.PlacementWatch is { } watch && watch.Holders.Count == 1 && watch.Offsets.Count == 0 && !HasWatchedChild(node))
        {
            watch.Muted = true;
        }
    }

    private static bool HasWatchedChild(Core.Node node)
    {
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).PlacementWatch is not null)
            {
                return true;
            }
        }
        return false;
    }
}
