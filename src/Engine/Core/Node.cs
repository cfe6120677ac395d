using System.Numerics;
using Wobble.Engine.Mathematics;

namespace Wobble.Engine.Core;

/// <summary>
/// The placement of a scene object in the parent–child hierarchy: local position, rotation and
/// scale relative to the parent, and the world placement derived from them. Units are metres.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Node(SceneObject owner)
    {
        Owner = owner;
    }

    /// <summary>The scene object this node places.</summary>
    public SceneObject Owner { get; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => _children;

    /// <summary>The children's own list, for engine loops that run every frame (no interface calls).</summary>
    internal List<Node> ChildList => _children;

    public int ChildCount => _children.Count;

    /// <summary>Raised after the local or world placement of this node changes by assignment.</summary>
    internal int Version
    {
        get => _version;
        private set
        {
            _version = value;
            _changedAt = Interlocked.Increment(ref s_changes);
            PlacementWatch?.Placed();
        }
    }

    /// <summary>Set while the physics world keeps bodies on this node or below it: told of placement changes.</summary>
    internal Physics.PlacementWatch? PlacementWatch { get; set; }

    // Every placement change of any node takes the next number; a cached world matrix is good while
    // no node of its chain changed after it was made.
    private static long s_changes;
    private int _version;
    private long _changedAt;
    private long _worldAt = -1;
    private Matrix4x4 _world;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Version++; }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Version++; }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Version++; }
    }

    private bool WorldCacheValid()
    {
        var at = _worldAt;
        if (at < 0)
        {
            return false;
        }
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n._changedAt > at)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll; applied z, x, y).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEulerDegrees(_localRotation);
        set => LocalRotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>The node's world matrix (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (WorldCacheValid())
            {
                return _world;
            }
            var stamp = Interlocked.Read(ref s_changes);
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                        Matrix4x4.CreateTranslation(_localPosition);
            _world = Parent is null ? local : local * Parent.WorldMatrix;
            _worldAt = stamp;
            return _world;
        }
    }

    /// <summary>The inverse of <see cref="WorldMatrix"/>, made again only when the world matrix is (sliding children are placed through it every frame).</summary>
    internal Matrix4x4 WorldInverse
    {
        get
        {
            var world = WorldMatrix;
            if (_inverseAt != _worldAt)
            {
                Matrix4x4.Invert(world, out _inverse);
                _inverseAt = _worldAt;
            }
            return _inverse;
        }
    }

    private long _inverseAt = -1;
    private Matrix4x4 _inverse;

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Transforms.Point(_localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }
            LocalPosition = Transforms.Point(value, Parent.WorldInverse);
        }
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEulerDegrees(Rotation);
        set => Rotation = Rotations.FromEulerDegrees(value);
    }

    /// <summary>The world scale, ignoring any skew that rotated, non-uniformly scaled parents add.</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The topmost ancestor (this node when it has no parent).</summary>
    public Node Root
    {
        get
        {
            var node = this;
            while (node.Parent is not null)
            {
                node = node.Parent;
            }
            return node;
        }
    }

    public int SiblingIndex
    {
        get => Parent is null ? Owner.Runtime.RootIndexOf(Owner) : Parent._children.IndexOf(this);
        set
        {
            if (Parent is null)
            {
                Owner.Runtime.SetRootIndex(Owner, value);
                return;
            }
            Parent._children.Remove(this);
            Parent._children.Insert(Math.Clamp(value, 0, Parent._children.Count), this);
            HierarchyChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public Node GetChild(int index) => _children[index];

    /// <summary>The direct child with the given name, or a descendant by a "a/b/c" path; null when none.</summary>
    public Node? Find(string nameOrPath)
    {
        var node = this;
        foreach (var part in nameOrPath.Split('/'))
        {
            Node? next = null;
            foreach (var child in node._children)
            {
                if (child.Owner.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            node = next;
        }
        return node;
    }

    /// <summary>The first descendant (depth first, in sibling order) with the given name.</summary>
    public Node? FindDeep(string name)
    {
        foreach (var child in _children)
        {
            if (child.Owner.Name == name)
            {
                return child;
            }
            var deeper = child.FindDeep(name);
            if (deeper is not null)
            {
                return deeper;
            }
        }
        return null;
    }

    public bool IsDescendantOf(Node other)
    {
        for (var node = Parent; node is not null; node = node.Parent)
        {
            if (node == other)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Makes this node a child of <paramref name="parent"/> (null: the scene root). With
    /// <paramref name="keepWorldPlacement"/> the world position, rotation and scale stay; otherwise the
    /// local values stay and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Node? parent, bool keepWorldPlacement = true)
    {
        if (parent == Parent)
        {
            return;
        }
        if (parent is not null && (parent == this || parent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant '{parent.Owner.Name}'");
        }
        var worldPosition = Position;
        var worldRotation = Rotation;
        var worldScale = LossyScale;
        var wasActive = Owner.ActiveInHierarchy;

        if (Parent is null)
        {
            Owner.Runtime.RemoveRoot(Owner);
        }
        else
        {
            Parent._children.Remove(this);
        }
        Parent = parent;
        PlacementWatch?.Reparented();
        if (parent is null)
        {
            Owner.Runtime.AddRoot(Owner);
        }
        else
        {
            parent._children.Add(this);
        }

        if (keepWorldPlacement)
        {
            Position = worldPosition;
            Rotation = worldRotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(
                parentScale.X == 0 ? 0 : worldScale.X / parentScale.X,
                parentScale.Y == 0 ? 0 : worldScale.Y / parentScale.Y,
                parentScale.Z == 0 ? 0 : worldScale.Z / parentScale.Z);
        }
        Version++;
        HierarchyChanged();
        Owner.OnHierarchyActivityMaybeChanged(wasActive);
    }

    public Vector3 TransformPoint(Vector3 local) => Transforms.Point(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world) => Transforms.Point(world, WorldInverse);

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Places a freshly made node under its parent without the placement bookkeeping.</summary>
    internal void SetParentInitial(Node parent)
    {
        Parent = parent;
        _changedAt = Interlocked.Increment(ref s_changes);
        parent._children.Add(this);
        HierarchyChanged();
    }

    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            ListRemoval.RemoveFromEnd(Parent._children, this);
        }
        HierarchyChanged();
    }

    // A parent or sibling order changing may change the interface's tree.
    private void HierarchyChanged() => Owner.Runtime.LayoutEdits++;

    /// <summary>The number the latest placement change of any node took.</summary>
    internal static long PlacementStamp => Interlocked.Read(ref s_changes);

    /// <summary>Whether this node's own placement changed after <paramref name="stamp"/>.</summary>
    internal bool PlacedAfter(long stamp) => _changedAt > stamp;
}
