using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Game.Core;

namespace Wobble.Game.Movement;

/// <summary>Keeps the main camera at a fixed offset from the walking figure, smoothing its motion.</summary>
public sealed class CameraFollow : Component
{
    public const float SMOOTHING = 5f;

    public Node? targetTransform;
    public Vector3 startOffset;
    public Vector3 targetCameraPos;
    public bool isFirstStart;

    /// <summary>A short shake added on top of the follow (the desktop's stand-in for vibration).</summary>
    public float shakeTime;
    public float shakeStrength = 0.12f;

    public void SetupCameraTarget(Node target)
    {
        targetTransform = target;
        // Whatever passes between the camera and the figure fades, so the figure is never hidden.
        Runtime.Rendering.Fade.Focus = target;
        if (!isFirstStart)
        {
            startOffset = Node.Position - target.Position;
            isFirstStart = true;
        }
    }

    protected override void OnFrame()
    {
        if (targetTransform is not null && targetTransform.Owner.IsAlive())
        {
            targetCameraPos = targetTransform.Position + startOffset;
        }
    }

    protected override void OnAfterFrame()
    {
        // The shake is an offset kept apart from the follow, so smoothing never sees it.
        if (_shakeApplied != Vector3.Zero)
        {
            // Not placed anew when there is nothing to take off: the camera's chain stays as it was.
            Node.Position -= _shakeApplied;
            _shakeApplied = Vector3.Zero;
        }
        if (targetTransform is null || !targetTransform.Owner.IsAlive())
        {
            ApplyShake();
            return;
        }
        var level = LevelController.Instance;
        if (level is not null && !level.isFinish && !level.isLose)
        {
            var t = Math.Clamp(SMOOTHING * Runtime.Time.DeltaTime, 0f, 1f);
            Node.Position = Vector3.Lerp(Node.Position, targetCameraPos, t);
        }
        ApplyShake();
    }

    private Vector3 _shakeApplied;

    private void ApplyShake()
    {
        if (shakeTime <= 0)
        {
            return;
        }
        shakeTime -= Runtime.Time.UnscaledDeltaTime;
        var r = Runtime.Random;
        _shakeApplied = new Vector3((float)(r.NextDouble() - 0.5), (float)(r.NextDouble() - 0.5), 0) * (2 * shakeStrength);
        Node.Position += _shakeApplied;
    }

    /// <summary>Shakes the camera for <paramref name="seconds"/>.</summary>
    public void Shake(float seconds) => shakeTime = MathF.Max(shakeTime, seconds);
}
