using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Tools;

/// <summary>Turns and bobs its object, so that the demo has something moving.</summary>
public sealed class DemoSpinner : Component
{
    private Vector3 _home;
    private bool _started;

    /// <summary>Degrees per second about y.</summary>
    public float TurnSpeed { get; set; } = 90f;

    /// <summary>Height of the bob in metres.</summary>
    public float BobHeight { get; set; } = 0.2f;

    protected override void OnFrame()
    {
        if (!_started)
        {
            _home = Node.Position;
            _started = true;
        }
        var t = (float)Runtime.Time.Time;
        Node.Position = _home + new Vector3(0f, BobHeight * MathF.Sin(t * 2.2f), 0f);
        Node.Rotation = Rotations.FromEulerDegrees(25f, t * TurnSpeed, 15f);
    }
}
