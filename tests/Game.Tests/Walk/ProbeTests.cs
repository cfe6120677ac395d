/*
 * Prints a trace of the bot playing the registered scenes and asserts nothing, so it fails only on
 * an exception. The trace goes to the test output, followed by the first ten log entries of a kind
 * other than Log.
 */
using Wobble.Game.Core;
using Wobble.Game.Tools;
using Xunit.Abstractions;

namespace Wobble.Game.Tests.Walk;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var f = new GameFixture();
        f.Runtime.Logger.EchoToStandardError = false;
        GameScenes.Register(f.Runtime);
        f.Runtime.Scenes.LoadFirst();
        var bot = Autoplay.Attach(f.Runtime, true);
        // 3600 frames of 1/60 s make one minute of game time.
        for (var i = 0; i < 60 * 60; i++)
        {
            f.Runtime.RunFrame(1f / 60);
            // One line per second up to frame 540, then every fourth frame from 572 to 736 for a
            // close look. Later frames still run and can add to the log history printed below.
            if ((i % 60 == 0 && i < 570) || (i >= 570 && i < 740 && i % 4 == 0))
            {
                var lc = LevelController.Instance;
                var w = lc?.CurrentPlayer;
                var gui = Wobble.Game.Ui.GUIController.IsAwake ? Wobble.Game.Ui.GUIController.Instance : null;
                var shown = gui is null ? "" : string.Join(",", gui.Screens.Where(s => s.IsShowed).Select(s => s.Owner.Name));
                output.WriteLine($"t={f.Runtime.Time.Time:0.0} scene={f.Runtime.Scenes.ActiveScene} shown={shown} state={w?.curStepState} L={w?.leftFoot?.Position} R={w?.rightFoot?.Position} hips={w?.cameraHelper?.Position} tracks={lc?.currentPlatformLeft},{lc?.currentPlatformRight} lose={lc?.isLose} cp={w?.curPlatform} mv={w?.isLeftMove},{w?.isRightMove} p4={lc?.sortedPlatforms[4].Position.Z:0.00} lfs={w?.leftFootStep}");
            }
        }
        foreach (var m in f.Runtime.Logger.History.Where(h => h.Kind != Wobble.Engine.Logging.LogKind.Log).Take(10))
        {
            output.WriteLine($"{m.Kind}: {m.Message}");
        }
    }
}
