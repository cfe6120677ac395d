using Jitter2.Collision;

namespace Wobble.Engine.Physics;

/// <summary>
/// Decides which shape pairs the solver sees: never a pair with a trigger (triggers are found by the
/// world's own overlap pass), and only pairs the layer matrix and the ignore lists allow.
/// </summary>
internal sealed class CollisionFilter(PhysicsWorld world) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not VolumeShape a || proxyB is not VolumeShape b)
        {
            return false;
        }
        var va = a.Volume;
        var vb = b.Volume;
        if (va.IsTrigger || vb.IsTrigger)
        {
            return false;
        }
        return world.MayInteract(va, vb);
    }
}
