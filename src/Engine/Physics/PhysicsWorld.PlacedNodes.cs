using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

// Which nodes game code placed since the last step. Every node that places a holder or an offset
// volume, and every ancestor of one, carries a PlacementWatch; its first change after a step puts it
// on a list, so that the teleport checks look at the holders under those nodes (and at the static
// volumes still waiting to be placed) instead of walking every body's chain. The poses this layer
// writes back are its own and are not noted. Whenever the world's structure changes the marks are
// made afresh and that step looks at everything.
public sealed partial class PhysicsWorld
{
    private readonly List<PlacementWatch> _watches = new();
    private readonly List<PlacementWatch> _placed = new();
    private readonly List<BodyHolder> _placedMoving = new();
    private readonly List<BodyHolder> _placedStatics = new();
    private readonly List<Volume> _placedOffsets = new();

    private bool _watchesStale = true;

    /// <summary>The teleport checks look only under the nodes placed since the last step; true by default (tests compare both).</summary>
    internal bool ChecksPlacedOnly { get; set; } = true;

    internal void NotePlaced(PlacementWatch watch)
    {
        watch.Noted = true;
        _placed.Add(watch);
    }

    internal PlacementWatch Watch(Node node)
    {
        if (node.PlacementWatch is { } existing)
        {
            return existing;
        }
        var watch = new PlacementWatch(this, node);
        node.PlacementWatch = watch;
        _watches.Add(watch);
        return watch;
    }

    /// <summary>The node and its ancestors watched; the node's own watch.</summary>
    private PlacementWatch WatchChain(Node node)
    {
        var own = Watch(node);
        own.WatchAncestors();
        return own;
    }

    /// <summary>Marks every holder's and offset volume's chain afresh, and numbers the holders in list order.</summary>
    private void RebuildWatches()
    {
        _watchesStale = false;
        foreach (var watch in _watches)
        {
            if (watch.Node.PlacementWatch == watch)
            {
                watch.Node.PlacementWatch = null;
            }
        }
        _watches.Clear();
        _placed.Clear();
        ClearWaits();
        for (var i = 0; i < _moving.Count; i++)
        {
            var holder = _moving[i];
            holder.ListIndex = i;
            holder.Placed = false;
            holder.AncestorPlaced = false;
            WatchChain(holder.Node).Holders.Add(holder);
        }
        for (var i = 0; i < _statics.Count; i++)
        {
            var holder = _statics[i];
            holder.ListIndex = i;
            holder.Placed = false;
            holder.AncestorPlaced = false;
            WatchChain(holder.Node).Holders.Add(holder);
        }
        foreach (var volume in _offsetVolumes)
        {
            WatchChain(volume.Node).Offsets.Add(volume);
        }
    }

    /// <summary>The write-back's sort changed the moving holders' order.</summary>
    private void NumberMoving()
    {
        for (var i = 0; i < _moving.Count; i++)
        {
            _moving[i].ListIndex = i;
        }
    }

    /// <summary>
    /// The holders and offset volumes under the nodes placed since the last step, each list in the
    /// order of the world's own lists. Static holders that wait are looked at apart, each step.
    /// </summary>
    private void CollectPlaced()
    {
        _placedMoving.Clear();
        _placedStatics.Clear();
        _placedOffsets.Clear();
        _waitAncestorPlaced = false;
        foreach (var watch in _placed)
        {
            watch.Noted = false;
            Collect(watch, own: true);
        }
        _placed.Clear();
        SortByIndex(_placedMoving);
        SortByIndex(_placedStatics);
    }

    private void Collect(PlacementWatch watch, bool own)
    {
        foreach (var holder in watch.Holders)
        {
            AddPlaced(holder, own);
        }
        _placedOffsets.AddRange(watch.Offsets);
        var node = watch.Node;
        for (var i = 0; i < node.ChildCount; i++)
        {
            if (node.GetChild(i).PlacementWatch is { } child && child.World == this)
            {
                Collect(child, own: false);
            }
        }
    }

    private void AddPlaced(BodyHolder holder, bool own)
    {
        if (holder.Waiting)
        {
            if (own)
            {
                return;
            }
            _waitAncestorPlaced = true;
        }
        if (!own)
        {
            holder.AncestorPlaced = true;
        }
        Enlist(holder);
    }

    private void Enlist(BodyHolder holder)
    {
        if (holder.Placed)
        {
            return;
        }
        holder.Placed = true;
        (holder.IsStatic ? _placedStatics : _placedMoving).Add(holder);
    }

    /// <summary>Insertion sort: the same nodes are placed in the same order step after step.</summary>
    private static void SortByIndex(List<BodyHolder> holders)
    {
        for (var i = 1; i < holders.Count; i++)
        {
            var holder = holders[i];
            var j = i - 1;
            while (j >= 0 && holders[j].ListIndex > holder.ListIndex)
            {
                holders[j + 1] = holders[j];
                j--;
            }
            holders[j + 1] = holder;
        }
    }
}
