using System.Numerics;

namespace Wobble.Engine.Physics;

/// <summary>What a ray struck.</summary>
public readonly struct RayHit
{
    internal RayHit(Vector3 point, Vector3 normal, float distance, Volume volume)
    {
        Point = point;
        Normal = normal;
        Distance = distance;
        Volume = volume;
    }

    /// <summary>World point of the hit, in metres.</summary>
    public Vector3 Point { get; }

    /// <summary>Unit surface normal at the hit; zero when the ray starts inside the volume.</summary>
    public Vector3 Normal { get; }

    /// <summary>Distance from the ray origin, in metres.</summary>
    public float Distance { get; }

    /// <summary>The volume struck.</summary>
    public Volume Volume { get; }
}
