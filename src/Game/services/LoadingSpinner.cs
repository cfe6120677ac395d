using Wobble.Engine.Core;

namespace Wobble.Game.Services;

/// <summary>Turns its object steadily while something loads (unscaled time, so a paused game still shows it).</summary>
public sealed class LoadingSpinner : Component
{
    /// <summary>Degrees a second, clockwise on screen.</summary>
    public float speed = 270f;

    private float _angle;

    protected override void OnFrame()
    {
        _angle = (_angle - speed * Runtime.Time.UnscaledDeltaTime) % 360f;
        Node.LocalRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, _angle * MathF.PI / 180f);
    }
}
