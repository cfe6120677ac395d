namespace Wobble.Engine.Physics;

/// <summary>A trigger volume and another volume overlapping it; <see cref="Key"/> names the unordered pair.</summary>
internal readonly record struct TriggerPair(Volume Trigger, Volume Other, long Key)
{
    public static long KeyOf(Volume a, Volume b)
    {
        long lo = Math.Min(a.PhysicsId, b.PhysicsId);
        long hi = Math.Max(a.PhysicsId, b.PhysicsId);
        return (lo << 32) | hi;
    }
}
