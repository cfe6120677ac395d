using System.Numerics;

namespace Wobble.Engine.Physics;

/// <summary>
/// A capsule volume: a cylinder with half-sphere ends along one local axis. The height scales with
/// that axis of the object's scale, the radius with the larger of the other two.
/// </summary>
public sealed class CapsuleVolume : Volume
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private Axis _direction = Axis.Y;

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

    /// <summary>Full length including both rounded ends, in metres; 2 by default. Never less than the diameter.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(0f, value);
            GeometryChanged();
        }
    }

    /// <summary>The local axis the capsule runs along; <see cref="Axis.Y"/> by default.</summary>
    public Axis Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            GeometryChanged();
        }
    }

    /// <summary>Radius and length of the straight part after scaling.</summary>
    internal (float Radius, float Length) Scaled(Vector3 scale)
    {
        var a = Vector3.Abs(scale);
        float along, across;
        switch (_direction)
        {
            case Axis.X:
                along = a.X;
                across = MathF.Max(a.Y, a.Z);
                break;
            case Axis.Z:
                along = a.Z;
                across = MathF.Max(a.X, a.Y);
                break;
            default:
                along = a.Y;
                across = MathF.Max(a.X, a.Z);
                break;
        }
        var radius = _radius * across;
        var length = MathF.Max(0f, _height * along - 2f * radius);
        return (radius, length);
    }

    internal override float GeometricVolume(Vector3 scale)
    {
        var (r, l) = Scaled(scale);
        return MathF.PI * r * r * (l + 4f / 3f * r);
    }
}
