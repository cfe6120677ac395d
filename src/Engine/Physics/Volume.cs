using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>
/// A collision volume: solid, or a trigger that reports what enters and leaves it. A volume belongs to
/// the nearest enabled <see cref="Body"/> on its object or an ancestor; without one it is static.
/// Disabling the component takes the volume out of the world (a trigger it was inside reports the exit).
/// </summary>
public abstract class Volume : Component
{
    private bool _isTrigger;
    private Vector3 _center;
    private Action<SceneObject>? _layerChanged;

    /// <summary>
    /// A trigger reports overlaps and takes no part in collisions; false (solid) by default.
    /// May be switched at run time: bodies resting on it are woken and fall through.
    /// </summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
            {
                return;
            }
            _isTrigger = value;
            World?.OnVolumeChanged(this);
        }
    }

    /// <summary>Centre of the volume in its object's local space, in metres; zero by default.</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            World?.OnVolumeChanged(this);
        }
    }

    // ---- world bookkeeping -----------------------------------------------------------------

    /// <summary>Stable identity within the world, given when the volume first joins it.</summary>
    internal int PhysicsId { get; set; }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>The rigid body that carries this volume's shape now (a body's, or the volume's own static one).</summary>
    internal BodyHolder? Holder { get; set; }

    /// <summary>The static holder used while no body carries the volume; kept to be reused.</summary>
    internal BodyHolder? StaticHolder { get; set; }

    internal VolumeShape? Shape { get; set; }

    /// <summary>Sum of node versions from this object up to (not including) the holder's object.</summary>
    internal long PlacementVersion { get; set; }

    /// <summary>Place in the world's list of live volumes; −1 when not live.</summary>
    internal int ListIndex { get; set; } = -1;

    /// <summary>Place in the world's trigger list as of its last sync; −1 when not a listed trigger.</summary>
    internal int TriggerIndex { get; set; } = -1;

    /// <summary>The volume's size in world units of its own axes, for the mass split between volumes.</summary>
    internal abstract float GeometricVolume(Vector3 scale);

    /// <summary>Called when a geometric property changes.</summary>
    private protected void GeometryChanged() => World?.OnVolumeChanged(this);

    protected internal sealed override void OnEnabled()
    {
        World = Runtime.Physics;
        _layerChanged ??= _ => World?.OnVolumeLayerChanged(this);
        Owner.LayerChanged += _layerChanged;
        World.OnVolumeLive(this);
    }

    protected internal sealed override void OnDisabled()
    {
        if (_layerChanged is not null)
        {
            Owner.LayerChanged -= _layerChanged;
        }
        World?.OnVolumeNotLive(this);
    }

    protected internal sealed override void OnDestroyed() => World?.OnVolumeDestroyed(this);
}
