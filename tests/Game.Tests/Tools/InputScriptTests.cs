/*
 * Covers the text form of input scripts and their playback. Most tests give InputScript.Parse a
 * string of kind:argument@time tokens and read the pair it returns: a script with a null error, or
 * a null script with a message. The last test attaches a parsed script to a running level through
 * ScriptedInput and checks which screens its presses open.
 */
using Wobble.Engine.Input;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Tools;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Tools;

public sealed class InputScriptTests
{
    /// <summary>
    /// The argument stays as written, so "space" keeps its lower case and still passes as a key.
    /// Actions that take no argument carry an empty string, not null.
    /// </summary>
    [Theory]
    [InlineData("key:Enter@1", InputScript.Kind.Key, "Enter")]
    [InlineData("keydown:space@1", InputScript.Kind.KeyDown, "space")]
    [InlineData("keyup:F@1", InputScript.Kind.KeyUp, "F")]
    [InlineData("key:7@1", InputScript.Kind.Key, "7")]
    [InlineData("pad:Start@1", InputScript.Kind.Pad, "Start")]
    [InlineData("paddown:right@1", InputScript.Kind.PadDown, "right")]
    [InlineData("padup:A@1", InputScript.Kind.PadUp, "A")]
    [InlineData("unfocus@1", InputScript.Kind.Unfocus, "")]
    [InlineData("focus@1", InputScript.Kind.Focus, "")]
    public void KeyAndPadActions_Parse(string token, InputScript.Kind kind, string argument)
    {
        var (script, error) = InputScript.Parse(token);
        Assert.Null(error);
        Assert.Equal(new InputScript.Action(1, kind, argument), Assert.Single(script!.Actions));
    }

    /// <summary>
    /// Numbers need care here: "7" is accepted above as a digit key, while "12" and the pad's "3"
    /// are refused, though Enum.Parse would take a number as a raw enum value. None is refused too,
    /// even though it is spelled like a name.
    /// </summary>
    [Theory]
    [InlineData("key:Enterr@1", "'Enterr' is not a key")]
    [InlineData("key:@1", "'' is not a key")]
    [InlineData("key:12@1", "'12' is not a key")]
    [InlineData("key:None@1", "'None' is not a key")]
    [InlineData("pad:X@1", "'X' is not a pad button")]
    [InlineData("pad:3@1", "'3' is not a pad button")]
    [InlineData("tap:A@1", "'tap' is not an action")]
    public void UnknownKeysAndButtons_AreRefused_ByName(string token, string message)
    {
        var (script, error) = InputScript.Parse(token);
        Assert.Null(script);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Coordinates may be fractional, negative or in exponent form: 1e2 reads as 100.
    /// </summary>
    [Theory]
    [InlineData("move:120,300@1", InputScript.Kind.Move, 120f, 300f)]
    [InlineData("down:0.5,-2@1", InputScript.Kind.Down, 0.5f, -2f)]
    [InlineData("up:1e2,7@1", InputScript.Kind.Up, 100f, 7f)]
    public void PointerActions_ParseTheirWindowPoint(string token, InputScript.Kind kind, float x, float y)
    {
        var (script, error) = InputScript.Parse(token);
        Assert.Null(error);
        var action = Assert.Single(script!.Actions);
        Assert.Equal(kind, action.Kind);
        Assert.Equal(new System.Numerics.Vector2(x, y), action.Point);
    }

    /// <summary>
    /// A missing second number, text in place of numbers and an empty argument all give the same
    /// message, led by the action's own name.
    /// </summary>
    [Theory]
    [InlineData("move:120@1", "move needs a window point in pixels")]
    [InlineData("down:a,b@1", "down needs a window point in pixels")]
    [InlineData("up:@1", "up needs a window point in pixels")]
    [InlineData("drop:@1", "drop needs a file")]
    public void PointerActions_WithoutAPoint_AreRefused(string token, string message)
    {
        var (script, error) = InputScript.Parse(token);
        Assert.Null(script);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The comma has two roles. In "press@1,move:10,20@2" the first one ends an action, while the
    /// one between 10 and 20 belongs to the point. A space separates actions as well.
    /// </summary>
    [Fact]
    public void CommasSeparateActions_ButNotAPointsTwoNumbers()
    {
        var (script, error) = InputScript.Parse("press@1,move:10,20@2,release@3 down:5,6@4");
        Assert.Null(error);
        Assert.Equal([InputScript.Kind.Press, InputScript.Kind.Move, InputScript.Kind.Release, InputScript.Kind.Down], script!.Actions.Select(a => a.Kind));
        Assert.Equal(new System.Numerics.Vector2(10, 20), script.Actions[1].Point);
    }

    /// <summary>
    /// Actions are ordered by time, and ties keep their written order. Enter at 1 is written last
    /// yet comes first, while the three at 2 stay put; otherwise Tab could land outside the span in
    /// which LeftShift is held.
    /// </summary>
    [Fact]
    public void ActionsAtOneMoment_KeepTheirWrittenOrder()
    {
        var (script, _) = InputScript.Parse("keydown:LeftShift@2 key:Tab@2 keyup:LeftShift@2 key:Enter@1");
        Assert.Equal([InputScript.Kind.Key, InputScript.Kind.KeyDown, InputScript.Kind.Key, InputScript.Kind.KeyUp], script!.Actions.Select(a => a.Kind));
        Assert.Equal(["Enter", "LeftShift", "Tab", "LeftShift"], script.Actions.Select(a => a.Argument));
    }

    [Fact]
    public void ScriptedKeysAndPad_GoThroughThePlayersInputPath()
    {
        var course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();
        using var f = new LevelFixture(LevelFixture.Course(course));
        f.Runtime.StepSeconds(0.5f);
        f.Gui.ShowScreen<ScreenGameStart>(true);
        var now = f.Runtime.Time.UnscaledTime;
        // Times are absolute on the unscaled clock, so they are offset from now. Invariant
        // formatting keeps a decimal comma out of the script, where commas separate actions.
        var (script, _) = InputScript.Parse(FormattableString.Invariant($"key:Enter@{now + 0.5:0.###} pad:Start@{now + 1:0.###}"));
        var scripted = ScriptedInput.Attach(f.Runtime, script!);
        f.Runtime.StepSeconds(1.5f);
        Assert.True(scripted.Finished);
        // Enter starts play from the start screen, then Start opens the pause menu over it, so
        // both screens are showing at the end.
        Assert.True(f.Gui.FoundScreen<ScreenGameplay>()!.IsShowed);
        Assert.True(f.Gui.FoundScreen<ScreenPause>()!.IsShowed);
        // The key and pad actions must release what they press, or the button would stay held
        // after the script ends.
        Assert.False(f.Runtime.Input.IsHeld(Key.Enter));
        Assert.False(f.Runtime.Input.IsHeld(PadButton.Start));
    }
}
