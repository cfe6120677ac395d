using System.Numerics;

namespace Wobble.Engine.Physics;

/// <summary>A sphere volume; its radius scales with the largest axis of its object's scale.</summary>
public sealed class SphereVolume : Volume
{
    private float _radius = 0.5f;

    /// <summary>Radius in metres; 0.5 by default.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(0f, value);
            GeometryChanged();
        }
    }

    internal float ScaledRadius(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        return _radius * MathF.Max(a.X, MathF.Max(a.Y, a.Z));
    }

    internal override float GeometricVolume(Vector3 scale)
    {
        var r = ScaledRadius(scale);
        return 4f / 3f * MathF.PI * r * r * r;
    }
}
