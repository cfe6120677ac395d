/*
 * Drives the cheat tools of the gameplay screen on a running level and checks what they do to it.
 * Start builds a three-platform level with or without the development flag, and Tool finds an
 * object by name under the screen's node. With the flag off the tools must have hidden themselves,
 * so the tests that use one set it. Those then click a button or call the finish directly, and
 * read the result from the level and the stored level count.
 */
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.LevelObjects;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.LevelObjects;

public sealed class CheatTests
{
    private static LevelFixture Start(bool development) =>
        new(LevelFixture.Course((-1, 2), (2, 5), (5, 8)), development);

    /// <summary>An object of the gameplay screen, shown or hidden.</summary>
    private static Wobble.Engine.Core.SceneObject Tool(LevelFixture f, string name) =>
        f.Gui.FoundScreen<Wobble.Game.Ui.ScreenGameplay>()!.Node.FindDeep(name)!.Owner;

    [Fact]
    public void OutsideDevelopmentBuilds_TheToolsHideThemselves()
    {
        using var f = Start(development: false);
        Assert.False(Tool(f, "CheatFinish").ActiveSelf);
        Assert.False(Tool(f, "CheatGodMode").ActiveSelf);
        Assert.False(Tool(f, "CheatLevel").ActiveSelf);
    }

    [Fact]
    public void GodModeButton_SwitchesGodMode_AndShowsItInItsColour()
    {
        using var f = Start(development: true);
        var god = Tool(f, "CheatGodMode");
        Assert.True(god.ActiveInHierarchy);
        var button = god.GetComponent<UiButton>()!;
        // One button toggles: the first click sets the flag and tints the image, the second clears
        // both.
        button.Click();
        Assert.True(f.Level.isGodMode);
        Assert.Equal(CheatGodMode.OnColor, god.GetComponent<UiImage>()!.Color);
        button.Click();
        Assert.False(f.Level.isGodMode);
        Assert.Equal(Color.White, god.GetComponent<UiImage>()!.Color);
    }

    [Fact]
    public void FinishButton_FinishesTheLevel_AndGoesAway()
    {
        using var f = Start(development: true);
        var finish = Tool(f, "CheatFinish");
        finish.GetComponent<UiButton>()!.Click();
        Assert.True(f.Level.isFinish);
        Assert.False(finish.ActiveSelf);
    }

    [Theory]
    [InlineData("x", false)]
    [InlineData("", false)]
    [InlineData("7", true)]
    public void LevelField_MakesTheNumberTheLevelBeforeFinishing_AndIgnoresOtherText(string text, bool finishes)
    {
        using var f = Start(development: true);
        // Read before the finish, which itself changes the stored count; rejected text must leave
        // exactly this value.
        var count = Prefs.LevelCount;
        var field = Tool(f, "CheatLevel").GetComponent<UiTextInput>()!;
        field.Text = text;
        // With "7" the count becomes 7 and the finish adds one, giving 8; "x" and the empty text
        // hold no number, so the level stays unfinished.
        f.Runtime.FindFirst<CheatFinish>()!.SetFinish();
        Assert.Equal(finishes, f.Level.isFinish);
        // The finish itself moves the count on by one.
        Assert.Equal(finishes ? 8 : count, Prefs.LevelCount);
    }
}
