using System.Numerics;
using Wobble.Engine.Core;

namespace Wobble.Game.LevelObjects;

/// <summary>Spins its object about its own z axis, half a turn a second.</summary>
public sealed class TestRotate : Component
{
    public const float DEGREES_PER_SECOND = 180f;

    protected override void OnFrame()
    {
        var angle = DEGREES_PER_SECOND * Runtime.Time.DeltaTime * MathF.PI / 180f;
        Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle);
    }
}
