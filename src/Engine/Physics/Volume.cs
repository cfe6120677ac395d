using Wobble.Engine.Core;

namespace Wobble.Engine.Physics;

/// <summary>A collision volume: solid, or a trigger that reports what enters and leaves it.</summary>
public abstract class Volume : Component
{
    /// <summary>A trigger reports overlaps and takes no part in collisions.</summary>
    public bool IsTrigger { get; set; }
}
