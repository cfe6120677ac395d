using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// The physics world's mark on a node that places a body, a static volume or an offset volume, or is an
/// ancestor of one: the node's first placement change after a step puts it on the world's list, so
/// that the teleport checks look only at what game code moved.
/// </summary>
internal sealed class PlacementWatch
{
    public PlacementWatch(PhysicsWorld world, Node node)
    {
        World = world;
        Node = node;
    }

    public PhysicsWorld World { get; }

    public Node Node { get; }

    /// <summary>On the world's list of nodes placed since the last check.</summary>
    public bool Noted { get; set; }

    /// <summary>Holders whose node this is.</summary>
    public List<BodyHolder> Holders { get; } = new();

    /// <summary>Volumes on this node whose holder sits on an ancestor.</summary>
    public List<Volume> Offsets { get; } = new();

    /// <summary>Its one holder's move waits and is looked at each step anyway: its changes are not noted.</summary>
    public bool Muted { get; set; }

    // Set on the thread while a physics world writes its poses back: its own writes are not noted, and
    // the watch itself is not read for them.
    [ThreadStatic]
    private static bool t_writingBack;

    public static bool WritingBack
    {
        get => t_writingBack;
        set => t_writingBack = value;
    }

    public void Placed()
    {
        if (t_writingBack)
        {
            return;
        }
        if (!Noted && !Muted)
        {
            World.NotePlaced(this);
        }
    }

    /// <summary>The node got a new parent: what carries a volume may differ, and the new ancestors must report their changes too.</summary>
    public void Reparented()
    {
        World.NoteReparent();
        WatchAncestors();
    }

    /// <summary>Watches every ancestor not yet watched.</summary>
    public void WatchAncestors()
    {
        for (var node = Node.Parent; node is not null; node = node.Parent)
        {
            if (node.PlacementWatch is { } watch)
            {
                // Something watched under it now: its own moves count.
                watch.Muted = false;
                break;
            }
            World.Watch(node);
        }
    }
}
