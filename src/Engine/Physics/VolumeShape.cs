using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Wobble.Engine.Physics;

/// <summary>A volume's shape placed in its holder's frame, remembering the volume it stands for.</summary>
internal sealed class VolumeShape : TransformedShape
{
    public VolumeShape(Volume volume, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Volume = volume;
    }

    public Volume Volume { get; }
}
