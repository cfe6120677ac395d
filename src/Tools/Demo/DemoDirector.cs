using Wobble.Engine.Core;

namespace Wobble.Game.Tools;

/// <summary>Asks for the demo's screenshots at 1 s and 2.5 s of game time and, when they are being saved, quits at 3 s.</summary>
public sealed class DemoDirector : Component
{
    public const string FirstCapture = "demo-1";
    public const string SecondCapture = "demo-2";

    private int _taken;

    protected override void OnFrame()
    {
        var t = Runtime.Time.Time;
        if (_taken == 0 && t >= 1.0)
        {
            Runtime.Captures.Request(FirstCapture);
            _taken = 1;
        }
        else if (_taken == 1 && t >= 2.5)
        {
            Runtime.Captures.Request(SecondCapture);
            _taken = 2;
        }
        else if (_taken == 2 && t >= 3.0 && Runtime.Captures.Enabled)
        {
            Runtime.Quit();
        }
    }
}
