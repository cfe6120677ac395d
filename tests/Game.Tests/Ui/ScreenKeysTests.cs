/*
 * Checks that one press of Space, Enter or the pad's A does what the main button of the current
 * screen would do, and that the start screen's hint names the right keys. Open brings a level into
 * a named situation, the test queues input on the runtime and steps it, and State turns the showed
 * screens and the scene load count into one word to compare. The situation strings are shared
 * between the test rows and the switch in Open, so they must be changed together.
 */
using Wobble.Engine.Input;
using Wobble.Game.Core;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

/// <summary>The start and lose screens answer Space, Enter and the gamepad's A as their main button.</summary>
public sealed class ScreenKeysTests
{
    /// <summary>
    /// Eight pairs, from (-1, 0.7) and (1, 2.7) up to (13, 14.7): each is 1.7 long and the next
    /// begins 0.3 after it.
    /// </summary>
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// Development is switched on for "lose, video" alone, which is what makes its continue button
    /// pressable. A situation the switch does not know comes back as the plain fixture.
    /// </summary>
    private static LevelFixture Open(string situation)
    {
        var f = new LevelFixture(LevelFixture.Course(Course), development: situation == "lose, video");
        // Gives a restart a scene to load, built from the same course as the fixture's own level.
        f.Runtime.Scenes.Add("WK_level_01", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, LevelFixture.Course(Course)));
        Prefs.CurrentLevel = 0;
        // Let the start screen's fade-out from the fixture's start run to its end first.
        f.Runtime.StepSeconds(0.5f);
        switch (situation)
        {
            case "start":
                f.Gui.ShowScreen<ScreenGameStart>(true);
                f.Runtime.StepSeconds(1f);
                break;
            case "start, settings open":
                f.Gui.ShowScreen<ScreenGameStart>(true);
                // Pushed, not shown, so the start screen remains beneath the popup.
                f.Gui.PushScreen<ScreenSettingsPopup>(true);
                f.Runtime.StepSeconds(1f);
                break;
            case "lose, video":
            case "lose, no video":
                f.Level.LevelFailed();
                f.Runtime.StepSeconds(0.5f);
                break;
            case "lose, restart shown":
                f.Level.LevelFailed();
                // Long enough for the restart button to come up, which takes a little over two
                // seconds, and short of the six after which the level restarts by itself.
                f.Runtime.StepSeconds(2.5f);
                break;
            case "lose, after a continue":
                f.Level.LevelFailed();
                f.Runtime.StepSeconds(0.5f);
                // Uses up the continue directly, without the button, so that the second failure
                // below meets a lose screen that goes to restart instead.
                f.Gui.FoundScreen<ScreenLose>()!.ContinueGame();
                f.Runtime.Step(2);
                f.Level.LevelFailed();
                f.Runtime.StepSeconds(0.5f);
                break;
        }
        return f;
    }

    /// <summary>
    /// The load count is compared first, because a reloaded level shows screens of its own that
    /// would hide the restart. Settings comes before start, since both can be showed at once and
    /// the popup lies on top.
    /// </summary>
    private static string State(LevelFixture f, int loads)
    {
        if (f.Runtime.Scenes.LoadCount > loads)
        {
            return "restarted";
        }
        var gui = f.Gui;
        return gui.FoundScreen<ScreenSettingsPopup>()!.IsShowed ? "settings"
            : gui.FoundScreen<ScreenLose>()!.IsShowed ? "lose"
            : gui.FoundScreen<ScreenGameStart>()!.IsShowed ? "start"
            : gui.FoundScreen<ScreenGameplay>()!.IsShowed ? "gameplay"
            : "none";
    }

    /// <summary>
    /// Two rows expect no change of screen although a main key is pressed: Alt+Enter is not a plain
    /// Enter, and without a video the early lose screen has nothing to press yet. With settings
    /// open, Space must not reach the start button beneath.
    /// </summary>
    [Theory]
    [InlineData("start", "Space", "gameplay")]
    [InlineData("start", "Enter", "gameplay")]
    [InlineData("start", "A", "gameplay")]
    [InlineData("start", "Alt+Enter", "start")]
    [InlineData("start, settings open", "Space", "settings")]
    [InlineData("lose, video", "Space", "gameplay")]
    [InlineData("lose, no video", "Enter", "lose")]
    [InlineData("lose, restart shown", "A", "restarted")]
    [InlineData("lose, after a continue", "Space", "restarted")]
    public void MainKey_PressesTheScreensMainButton(string situation, string key, string after)
    {
        using var f = Open(situation);
        // Read after Open, so that loads made while setting up do not count as a restart.
        var loads = f.Runtime.Scenes.LoadCount;
        var foot = f.Level.CurrentPlayer?.leftFootStep;
        var input = f.Runtime.Input;

        void Send(bool down)
        {
            switch (key)
            {
                case "Space": input.QueueKey(Key.Space, down); break;
                case "Enter": input.QueueKey(Key.Enter, down); break;
                case "A": input.QueuePad(PadButton.A, down); break;
                case "Alt+Enter":
                    // Alt is queued ahead of Enter, so it is already held when Enter goes down.
                    input.QueueKey(Key.LeftAlt, down);
                    input.QueueKey(Key.Enter, down);
                    break;
            }
        }

        Send(true);
        // Press and release are stepped apart, so the game sees a key held for some frames and
        // then let go.
        f.Runtime.Step(3);
        Send(false);
        f.Runtime.Step(3);

        Assert.Equal(after, State(f, loads));
        if (after == "gameplay")
        {
            // The press that played or continued is not also a step.
            Assert.Equal(foot, f.Level.CurrentPlayer?.leftFootStep);
        }
    }

    /// <summary>
    /// The counterpart of the check above: the first Space leaves the start screen, and once it has
    /// been released a new press must move the foot. Reading the foot between the two keeps the
    /// first press out of the comparison.
    /// </summary>
    [Fact]
    public void SpaceOnTheGameplayScreen_StillSteps()
    {
        using var f = Open("start");
        f.Runtime.Input.QueueKey(Key.Space, true);
        f.Runtime.Step(2);
        f.Runtime.Input.QueueKey(Key.Space, false);
        f.Runtime.Step(10);
        var foot = f.Walk.leftFootStep;
        f.Runtime.Input.QueueKey(Key.Space, true);
        f.Runtime.Step(2);
        Assert.NotEqual(foot, f.Walk.leftFootStep);
        f.Runtime.Input.QueueKey(Key.Space, false);
        f.Runtime.Step(2);
    }

    [Fact]
    public void StartScreenHint_NamesTheKeys()
    {
        using var f = Open("start");
        var hint = f.Runtime.FindObject("StartHint")!.GetComponent<Wobble.Engine.Ui.UiText>()!;
        Assert.Contains("SPACE", hint.Text);
        Assert.Contains("ENTER", hint.Text);
    }

    // The player rebinds the step key on the settings page over the start screen; the hint follows
    // at once, in each table's own words. Enter is named once, not twice.
    [Theory]
    [InlineData("English", Key.Space, "LAND. SPACE, ENTER OR PAD A: PLAY")]
    [InlineData("English", Key.F, "LAND. F, ENTER OR PAD A: PLAY")]
    [InlineData("English", Key.Enter, "LAND. ENTER OR PAD A: PLAY")]
    [InlineData("German", Key.LeftShift, "AUFSETZEN. UMSCHALT, ENTER ODER A: SPIELEN")]
    [InlineData("Russian", Key.Space, "ВСТАТЬ. ПРОБЕЛ, ENTER ИЛИ A: ИГРАТЬ")]
    [InlineData("Spanish", Key.D7, "APOYAR. 7, ENTER O A: JUGAR")]
    [InlineData("Chinese", Key.Keypad2, "落脚。小键盘2、回车或手柄A：开始")]
    public void StartScreenHint_NamesTheBoundStepKey_InEveryLanguage(string language, Key key, string ending)
    {
        using var f = Open("start");
        var hint = f.Runtime.FindObject("StartHint")!.GetComponent<Wobble.Engine.Ui.UiText>()!;
        Zell.Localization.LocalizationService.Instance.Localization = language;
        Prefs.StepKey = key;
        // A single frame has to be enough for the hint to take up both the new language and the
        // new key.
        f.Runtime.Step();
        // Compares the ending only, so the words ahead of it in the hint are free to change.
        Assert.EndsWith(ending, hint.Text);
    }
}
