namespace Wobble.Engine.Physics;

// What components tell the world as they come, go and change; applied together at the next sync.
public sealed partial class PhysicsWorld
{
    // ---- notes from components -------------------------------------------------------------

    internal void OnBodyLive(Body body)
    {
        _bodyLiveChanges++;
        EnsureId(body);
        if (!_bodies.Contains(body))
        {
            _bodies.Add(body);
        }
        _dirty = true;
    }

    internal void OnBodyNotLive(Body body)
    {
        _bodyLiveChanges++;
        _bodies.Remove(body);
        RemoveBodyHolder(body);
        _dirty = true;
    }

    internal void OnVolumeLive(Volume volume)
    {
        if (volume.PhysicsId == 0)
        {
            volume.PhysicsId = _nextId++;
        }
        if (volume.ListIndex < 0)
        {
            volume.ListIndex = _volumes.Count;
            _volumes.Add(volume);
        }
        _dirty = true;
    }

    internal void OnVolumeNotLive(Volume volume)
    {
        // Left as a gap, closed up in order at the next sync: a level's thousands of volumes come and
        // go without a search of the list for each.
        if (volume.ListIndex >= 0)
        {
            _volumes[volume.ListIndex] = null!;
            volume.ListIndex = -1;
            _volumeGaps++;
        }
        Detach(volume);
        _dirty = true;
    }

    /// <summary>
    /// A volume switched off keeps its library body for its return; once the volume is gone for good
    /// nothing would take that body out again, and it would keep the whole destroyed object alive.
    /// </summary>
    internal void OnVolumeDestroyed(Volume volume)
    {
        if (volume.StaticHolder is not { Parked: true } parked)
        {
            return;
        }
        if (parked.InWorld && !_world.IsDisposed)
        {
            _world.Remove(parked.Rb);
        }
        parked.InWorld = false;
        parked.Parked = false;
        volume.StaticHolder = null;
    }

    internal void OnVolumeChanged(Volume volume)
    {
        if (volume.Holder is { } holder)
        {
            holder.ShapesDirty = true;
        }
        _dirty = true;
    }

    /// <summary>The filter reads layers as it goes; contacts made under the old layer must go.</summary>
    internal void OnVolumeLayerChanged(Volume volume)
    {
        if (volume.Holder is { InWorld: true } holder)
        {
            Rouse(holder);
            WakeTouching(holder.Rb);
            ClearContacts(holder.Rb);
            Wake(holder.Rb);
        }
    }

    internal void OnJointLive(Joint joint)
    {
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
        _jointsDirty = true;
    }

    internal void OnJointNotLive(Joint joint)
    {
        _joints.Remove(joint);
        TearDown(joint);
    }

    internal void OnJointChanged(Joint joint)
    {
        TearDown(joint);
        _jointsDirty = true;
    }

    internal void OnBodySettingsChanged(Body body)
    {
        if (body.Holder is { } holder)
        {
            Rouse(holder);
            ApplySettings(holder, body);
        }
    }

    internal void OnBodyMassChanged(Body body)
    {
        if (body.Holder is { } holder)
        {
            Rouse(holder);
            UpdateMass(holder, body);
        }
    }

    internal void OnBodyTeleported(Body body)
    {
        if (body.Holder is { } holder)
        {
            Rouse(holder);
            PlaceFromNode(holder);
        }
    }

    private void EnsureId(Body body)
    {
        if (body.PhysicsId == 0)
        {
            body.PhysicsId = _nextId++;
        }
    }
}
