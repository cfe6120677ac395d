/*
 * Creates the labels for the running clock, the split and the finish result on the gameplay
 * screen, then adds RunTimes to the screen's own object and hands it the labels. The texts given
 * here are starting values; nothing in this code updates them.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Templates;

/// <summary>The gameplay screen's clock, split and finish labels; built over the screen's fade so the finish reads on black.</summary>
internal static class RunTimesLayout
{
    public static RunTimes Build(Node screen)
    {
        var clock = TextShadow.Apply(Display(Label(screen, "RunClock", "0.0", Top, V(-390, -345), V(300, 90), 64, Color.White)));
        // Left of the score: the "+1" rises on its right.
        clock.HorizontalAlignment = HorizontalAlignment.Right;
        var split = TextShadow.Apply(Display(Label(screen, "RunSplit", "+0.0", Top, V(0, -880), V(600, 110), 80, Color.White)));

        // Groups the four result labels so that RunTimes can treat them as one object,
        // finishPanel. Their offsets count from this rect: the time at 120 inside a rect at 120
        // ends up 240 above the screen's centre.
        var panel = UiFactory.CreateRect(screen, "RunFinish");
        panel.Place(Centre, Centre, V(0, 120), V(900, 520));
        var time = TextShadow.Apply(Display(Label(panel.Node, "Time", "0.0", Centre, V(0, 120), V(900, 200), 170, Color.White)));
        var diff = TextShadow.Apply(Display(Label(panel.Node, "Difference", "+0.0", Centre, V(0, -10), V(900, 100), 76, Color.White)));
        var best = TextShadow.Apply(Display(Localized(Label(panel.Node, "NewBest", T("ui.newbesttime"), Centre, V(0, -120), V(900, 110), 80, Yellow), "ui.newbesttime")));
        var medal = TextShadow.Apply(Display(Label(panel.Node, "Medal", string.Empty, Centre, V(0, -230), V(900, 100), 72, Color.White)));

        var times = screen.Owner.AddComponent<RunTimes>();
        times.clock = clock;
        times.split = split;
        times.finishPanel = panel.Owner;
        times.finishTime = time;
        times.finishDiff = diff;
        times.newBest = best;
        times.medal = medal;
        return times;
    }
}
