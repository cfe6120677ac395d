using System.Numerics;

namespace Wobble.Engine.Physics;

/// <summary>A box volume, scaled by its object's scale.</summary>
public sealed class BoxVolume : Volume
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the object's local axes, in metres; (1, 1, 1) by default.</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            _size = Vector3.Max(value, Vector3.Zero);
            GeometryChanged();
        }
    }

    internal override float GeometricVolume(Vector3 scale)
    {
        var s = _size * Vector3.Abs(scale);
        return s.X * s.Y * s.Z;
    }
}
