/*
 * Checks which part of the interface, or the game beneath it, receives a key or pad press.
 * AddPanel builds a UiKeyScope with buttons that log their clicks, Send plays presses through the
 * runtime's input queue, and GameReader logs the presses that still reach ordinary components. A
 * test sets up the scope, sends a string of keys, then compares the panel's clicks, the reader's
 * log and the focused button. Clicks and Seen grow for the whole test, so later assertions include
 * earlier presses.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Input;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

/// <summary>
/// The tests share no state: each creates its own scene, and everything a panel or reader logs
/// lives only as long as that test.
/// </summary>
public sealed class KeyScopeTests
{
    /// <summary>What the game under the interface sees of this frame's presses, read as the game's handlers read them.</summary>
    private sealed class GameReader : Component
    {
        public List<string> Seen { get; } = new();

        /// <summary>
        /// Only the keys and pad buttons listed here are logged, so an arrow such as Down leaves no
        /// trace even if it gets through. Within one frame the log follows the order of these
        /// lists, not the order of pressing; Send avoids the difference by pressing one key at a
        /// time.
        /// </summary>
        protected internal override void OnFrame()
        {
            var input = Runtime.Input;
            foreach (var key in (Key[])[Key.Space, Key.Enter, Key.Escape, Key.W, Key.Up, Key.M])
            {
                if (input.WentDown(key))
                {
                    Seen.Add(key.ToString());
                }
            }
            foreach (var pad in (PadButton[])[PadButton.A, PadButton.B, PadButton.Start])
            {
                if (input.WentDown(pad))
                {
                    // The prefix keeps pad buttons apart from keys in the shared log, so Start
                    // reads as "PadStart".
                    Seen.Add("Pad" + pad);
                }
            }
        }
    }

    /// <summary>
    /// Ties a scope to its buttons, looked up by label, and to the labels clicked so far in order
    /// of clicking.
    /// </summary>
    private sealed class Panel
    {
        public required UiKeyScope Scope { get; init; }

        public Dictionary<string, UiButton> Buttons { get; } = new();

        public List<string> Clicks { get; } = new();
    }

    /// <summary>
    /// The order of the buttons argument matters: it is the order in which they are created, and
    /// the Tab tests expect focus to follow it. Labels must differ within a panel, as a repeated
    /// one would replace the earlier entry in Buttons.
    /// </summary>
    private static Panel AddPanel(UiScene scene, string name, Node parent, params (string Name, float X, float Y)[] buttons)
    {
        var root = UiFactory.CreateImage(parent, name, Color.Clear);
        root.Rect.Stretch();
        var panel = new Panel { Scope = root.AddComponent<UiKeyScope>() };
        foreach (var (label, x, y) in buttons)
        {
            var button = UiFactory.CreateButton(root.Node, label, label);
            UiScene.At(button.GetComponent<UiRect>()!, x, y, 300, 160);
            // The label is a fresh variable in each turn of the loop, so each listener logs its
            // own button's name.
            button.Clicked.AddListener(() => panel.Clicks.Add(label));
            panel.Buttons[label] = button;
        }
        return panel;
    }

    /// <summary>One press and release of each spelled key, a frame apart: "Down", "Shift+Tab", "Pad:A".</summary>
    private static void Send(UiScene scene, string keys)
    {
        var input = scene.Runtime.Input;
        foreach (var token in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var shift = token.StartsWith("Shift+", StringComparison.Ordinal);
            var name = shift ? token["Shift+".Length..] : token;
            if (shift)
            {
                // Shift is queued before the key and released after it, so it is already down in
                // the frame that sees the key go down.
                input.QueueKey(Key.LeftShift, true);
            }
            if (name.StartsWith("Pad:", StringComparison.Ordinal))
            {
                var pad = Enum.Parse<PadButton>(name["Pad:".Length..]);
                input.QueuePad(pad, true);
                scene.Runtime.Step();
                input.QueuePad(pad, false);
            }
            else
            {
                var key = Enum.Parse<Key>(name);
                input.QueueKey(key, true);
                scene.Runtime.Step();
                input.QueueKey(key, false);
            }
            if (shift)
            {
                input.QueueKey(Key.LeftShift, false);
            }
            // The second step lets the release arrive in a frame of its own. Without it, a
            // repeated token such as "Down Down" would queue a release and a new press for the
            // same frame.
            scene.Runtime.Step();
        }
    }

    /// <summary>
    /// Two columns at x 300 and 780 over two rows, with Wide centred below at x 540. Wide is 240
    /// from both columns, so moving up from it is a tie, which the focus test expects to end on
    /// BottomLeft.
    /// </summary>
    private static Panel Grid(UiScene scene) =>
        AddPanel(scene, "Grid", scene.Root, ("TopLeft", 300, 600), ("TopRight", 780, 600), ("BottomLeft", 300, 1000), ("BottomRight", 780, 1000), ("Wide", 540, 1400));

    /// <summary>
    /// Arrows stop at the edge, so "Right Right" stays on TopRight, while Tab wraps round: five
    /// Tabs over five buttons return to TopLeft, and Shift+Tab from TopLeft goes to Wide.
    /// </summary>
    [Theory]
    [InlineData("", "TopLeft")]
    [InlineData("Right", "TopRight")]
    [InlineData("Down", "BottomLeft")]
    [InlineData("Right Down", "BottomRight")]
    [InlineData("Right Right", "TopRight")]
    [InlineData("Up Left", "TopLeft")]
    [InlineData("Down Down", "Wide")]
    [InlineData("Right Down Down", "Wide")]
    [InlineData("Down Down Up", "BottomLeft")]
    [InlineData("Tab Tab", "BottomLeft")]
    [InlineData("Shift+Tab", "Wide")]
    [InlineData("Tab Tab Tab Tab Tab", "TopLeft")]
    [InlineData("Pad:Right Pad:Down", "BottomRight")]
    [InlineData("Pad:Down Pad:Up", "TopLeft")]
    public void FocusMoves_ByArrowsTabAndPad_AndConfirmPressesTheFocusedButton(string keys, string focused)
    {
        using var scene = new UiScene();
        var grid = Grid(scene);
        grid.Scope.DefaultButton = grid.Buttons["TopLeft"];
        scene.Runtime.Step();

        Send(scene, keys);

        Assert.Same(grid.Buttons[focused], scene.Runtime.Ui.FocusedButton);
        // Moving the focus alone must not click anything; this also leaves the list empty for the
        // three confirms that follow.
        Assert.Empty(grid.Clicks);
        foreach (var confirm in (string[])["Enter", "Space", "Pad:A"])
        {
            Send(scene, confirm);
        }
        Assert.Equal([focused, focused, focused], grid.Clicks);
    }

    [Fact]
    public void AltEnter_IsTheWindowsKey_NotAPress()
    {
        using var scene = new UiScene();
        var grid = Grid(scene);
        // Alt is never released, so it is held through both frames that Send steps.
        scene.Runtime.Input.QueueKey(Key.LeftAlt, true);
        Send(scene, "Enter");
        Assert.Empty(grid.Clicks);
    }

    // The top scope answers; a modal one takes every press, a plain one only the keys it answers.
    [Theory]
    [InlineData(true, "Space W M Pad:Start Escape", "")]
    [InlineData(false, "Space W M Pad:Start Escape", "W M PadStart")]
    [InlineData(false, "Up Pad:A Pad:B Enter", "")]
    public void KeysTheScopeTakes_NeverReachTheGameBeneath(bool modal, string keys, string seen)
    {
        using var scene = new UiScene();
        var reader = scene.Runtime.CreateObject("Game").AddComponent<GameReader>();
        var grid = Grid(scene);
        grid.Scope.Modal = modal;
        scene.Runtime.Step();

        Send(scene, keys);

        Assert.Equal(seen, string.Join(' ', reader.Seen));
    }

    [Fact]
    public void WithoutAScope_EveryKeyReachesTheGame()
    {
        using var scene = new UiScene();
        var reader = scene.Runtime.CreateObject("Game").AddComponent<GameReader>();
        var grid = Grid(scene);
        // A disabled scope gives no focus either, so confirm keys have no button to press and pass
        // on to the game.
        grid.Scope.Enabled = false;
        scene.Runtime.Step();

        Send(scene, "Space Enter Pad:A");

        Assert.Equal("Space Enter PadA", string.Join(' ', reader.Seen));
        Assert.Empty(grid.Clicks);
        Assert.Null(scene.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void PopupOverAScreen_TakesTheKeys_ByDrawingOrder_AndGivesThemBackWhenGone()
    {
        using var scene = new UiScene();
        var reader = scene.Runtime.CreateObject("Game").AddComponent<GameReader>();
        // Created first, but on a canvas drawn later: it is the top.
        var popupCanvas = UiFactory.CreateCanvas(scene.Runtime, "PopupCanvas");
        popupCanvas.SortOrder = 50;
        var popup = AddPanel(scene, "Popup", popupCanvas.Node, ("Agree", 540, 800), ("Decline", 540, 1100));
        var screen = AddPanel(scene, "Screen", scene.Root, ("Play", 540, 1400));
        screen.Scope.Modal = false;
        scene.Runtime.Step();

        // Space presses Agree, the first button, then Down moves the focus and pad A presses
        // Decline.
        Send(scene, "Space Down Pad:A");
        Assert.Equal(["Agree", "Decline"], popup.Clicks);
        Assert.Empty(screen.Clicks);
        Assert.Empty(reader.Seen);

        // A popup on its way out (still drawn, no longer answering) is passed over.
        var leaving = true;
        // The lambda reads the variable at each call, so changing leaving later also changes the
        // answer.
        popup.Scope.Accepts = () => !leaving;
        Send(scene, "Enter");
        Assert.Equal(["Play"], screen.Clicks);

        // Accepts says yes again here, so it is the inactive object alone that now takes the popup
        // out of the running.
        leaving = false;
        popup.Scope.Owner.SetActive(false);
        Send(scene, "Space W");
        // The screen takes Space for Play but is not modal, so W goes on to the game.
        Assert.Equal(["Play", "Play"], screen.Clicks);
        Assert.Equal(["W"], reader.Seen);
    }

    [Fact]
    public void Cancel_PressesTheCloseButton_OrRunsTheCancelAction()
    {
        using var scene = new UiScene();
        var grid = Grid(scene);
        grid.Scope.CancelButton = grid.Buttons["Wide"];
        scene.Runtime.Step();
        Send(scene, "Escape Pad:B");
        Assert.Equal(["Wide", "Wide"], grid.Clicks);

        var cancels = 0;
        // With the button cleared, the same two presses must run the action instead, and the click
        // count stays at the 2 from before.
        grid.Scope.CancelButton = null;
        grid.Scope.Cancelled = () => cancels++;
        Send(scene, "Escape Pad:B");
        Assert.Equal(2, cancels);
        Assert.Equal(2, grid.Clicks.Count);
    }

    [Fact]
    public void Shortcut_RunsOnItsKeyOrPadButton()
    {
        using var scene = new UiScene();
        var reader = scene.Runtime.CreateObject("Game").AddComponent<GameReader>();
        var grid = Grid(scene);
        grid.Scope.Modal = false;
        var runs = 0;
        // Registering the shortcut is what makes the scope take M and pad Start; a plain scope
        // without it lets both through to the game.
        grid.Scope.AddShortcut(Key.M, PadButton.Start, () => runs++);
        scene.Runtime.Step();
        Send(scene, "M Pad:Start W");
        Assert.Equal(2, runs);
        Assert.Equal(["W"], reader.Seen);
    }

    [Fact]
    public void ScopeThatDoesNotTakeKeys_LeavesThemAllToItsOwnControl()
    {
        using var scene = new UiScene();
        var reader = scene.Runtime.CreateObject("Game").AddComponent<GameReader>();
        var grid = Grid(scene);
        // The scope stays enabled here; only its claim on keys is switched off.
        grid.Scope.TakesKeys = false;
        scene.Runtime.Step();
        Send(scene, "Space Escape");
        Assert.Empty(grid.Clicks);
        Assert.Equal(["Space", "Escape"], reader.Seen);
    }

    [Fact]
    public void FocusLeavesAButtonThatCannotBePressed_AndConfirmPressesTheDefaultWhenNoneCanBeFocused()
    {
        using var scene = new UiScene();
        var panel = AddPanel(scene, "Lose", scene.Root, ("Continue", 540, 700), ("Restart", 540, 1300), ("Tap", 540, 960));
        var tap = panel.Buttons["Tap"];
        tap.Focusable = false;
        // The default is asked for again as the state changes: Continue while it can be pressed,
        // Tap after that. Tap cannot hold the focus, so it can only be the target of a confirm
        // when nothing is focused.
        panel.Scope.ChooseDefault = () => panel.Buttons["Continue"].IsInteractable ? panel.Buttons["Continue"] : tap;
        scene.Runtime.Step();
        Assert.Same(panel.Buttons["Continue"], scene.Runtime.Ui.FocusedButton);

        panel.Buttons["Continue"].Interactable = false;
        scene.Runtime.Step();
        // The default is now Tap, which refuses focus, so the focus falls to the remaining
        // focusable button.
        Assert.Same(panel.Buttons["Restart"], scene.Runtime.Ui.FocusedButton);

        panel.Buttons["Restart"].Owner.SetActive(false);
        // Down finds nothing to move to, and Enter then presses the default, Tap.
        Send(scene, "Down Enter");
        Assert.Null(scene.Runtime.Ui.FocusedButton);
        Assert.Equal(["Tap"], panel.Clicks);
    }

    [Fact]
    public void SideKeysOnASlider_StepItsValue_WhileUpAndDownStillMoveTheFocus()
    {
        using var scene = new UiScene();
        var panel = AddPanel(scene, "Volumes", scene.Root, ("Sound", 540, 600), ("Music", 540, 900), ("Back", 540, 1200));
        var values = new Dictionary<string, int> { ["Sound"] = 5, ["Music"] = 5 };
        foreach (var name in (string[])["Sound", "Music"])
        {
            panel.Buttons[name].Stepped = step => values[name] += step;
        }
        scene.Runtime.Step();

        // Sound is focused first and goes 5, 4, 3. Pad Down moves to Music, where three steps
        // right give 8. The last Left lands on Back, which has no Stepped handler, and changes
        // neither value nor focus.
        Send(scene, "Left Left Pad:Down Right Pad:Right Right Down Left");

        Assert.Equal(3, values["Sound"]);
        Assert.Equal(8, values["Music"]);
        Assert.Same(panel.Buttons["Back"], scene.Runtime.Ui.FocusedButton);
    }

    [Fact]
    public void FocusedButton_IsFramed_InTheFocusColour()
    {
        using var scene = new UiScene();
        var grid = Grid(scene);
        grid.Scope.DefaultButton = grid.Buttons["BottomRight"];
        scene.Runtime.Step();

        var frame = scene.Commands.Where(c => c.Color == scene.Runtime.Ui.FocusColor).ToList();
        Assert.Equal(4, frame.Count);
        var button = grid.Buttons["BottomRight"].GetComponent<UiRect>()!.WindowRect;
        // The outer bounds of the four pieces together are compared with the button, so it does
        // not matter which piece is which side.
        var left = frame.Min(c => c.Rect.X);
        var top = frame.Min(c => c.Rect.Y);
        var right = frame.Max(c => c.Rect.Right);
        var bottom = frame.Max(c => c.Rect.Bottom);
        Assert.True(left < button.X && top < button.Y && right > button.Right && bottom > button.Bottom);
        // Close around it: inside a margin of a few dozen pixels.
        Assert.True(button.X - left < 40 && right - button.Right < 40);

        scene.Runtime.Ui.ShowsFocus = false;
        scene.Runtime.Step();
        Assert.DoesNotContain(scene.Commands, c => c.Color == scene.Runtime.Ui.FocusColor);
    }
}
