/*
 * Brings a level to its second fall, when the one continue is used up, and checks that the
 * autoplay bot restarts the level from the lose screen.
 */
using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Tools;

/// <summary>The bot gets past the lose screen however it stands, as a player would.</summary>
public sealed class AutoplayLoseTests
{
    [Fact]
    public void SecondFall_AfterTheContinueIsSpent_RestartsThroughTheTapArea()
    {
        // Eight spans of 1.7 with gaps of 0.3: i = 0 gives (-1, 0.7), i = 1 gives (1, 2.7).
        var course = LevelFixture.Course(Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray());
        using var f = new LevelFixture(course);
        f.Runtime.Scenes.Add("WK_level_01", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, course));
        Prefs.CurrentLevel = 0;
        f.Runtime.StepSeconds(0.5f);
        f.Level.LevelFailed();
        f.Runtime.StepSeconds(0.5f);
        var lose = f.Gui.FoundScreen<ScreenLose>()!;
        lose.ContinueGame();
        f.Runtime.Step(2);
        f.Level.LevelFailed();
        f.Runtime.StepSeconds(0.5f);
        Assert.True(lose.IsShowed && lose.isShowed, "the second fall shows the spent lose screen");
        // The count is taken before the bot is attached, so only a load that follows its arrival
        // ends the wait.
        var loads = f.Runtime.Scenes.LoadCount;
        Autoplay.Attach(f.Runtime, stopAtFinish: false);
        Assert.True(f.Runtime.StepUntil(() => f.Runtime.Scenes.LoadCount > loads, maxFrames: 60 * 5), "the bot stayed on the lose screen");
    }
}
