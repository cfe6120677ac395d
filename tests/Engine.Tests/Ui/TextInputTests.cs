/*
 * Checks how a text field takes the focus, edits its text at the caret and filters what is typed.
 * Characters and keys are queued on Runtime.Input and reach the focused field during Step, in the
 * order they were queued.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class TextInputTests
{
    [Fact]
    public void Field_TakesFocusOnPress_TypesAtTheCaret_AndLosesFocusOnAPressElsewhere()
    {
        using var scene = new UiScene();
        var field = UiFactory.CreateTextInput(scene.Root, "Cheat", "level");
        var changes = 0;
        field.Changed.AddListener(() => changes++);
        var input = scene.Runtime.Input;

        // Typing reaches no field until one has the focus.
        input.QueueText("12");
        scene.Runtime.Step();
        scene.Tap(new Vector2(540, 960));
        Assert.True(field.IsFocused);
        // The characters typed before the press are dropped, not kept until a field has the focus.
        // An empty field shows its placeholder even while focused.
        Assert.Equal(string.Empty, field.Text);
        Assert.True(field.Placeholder!.Owner.ActiveSelf);

        input.QueueText("Зй7你");
        scene.Runtime.Step();
        Assert.Equal("Зй7你", field.Text);
        Assert.Equal("Зй7你", field.Label!.Text);
        Assert.False(field.Placeholder.Owner.ActiveSelf);

        // Left moves the caret from 4 to 3, then the backspace (0x08) removes the 7 before it and
        // leaves the caret at 2.
        input.QueueKey(Key.Left, true);
        input.QueueChar(0x08);
        scene.Runtime.Step();
        Assert.Equal("Зй你", field.Text);
        Assert.Equal(2, field.CaretIndex);
        // Four typed characters and one removal make 5; moving the caret is not a change.
        Assert.Equal(5, changes);

        // The caret is drawn over the label, at the caret's index.
        scene.Runtime.Step();
        // The caret is the last command, so it is drawn on top of the rest.
        var caret = scene.Commands[^1];
        var font = scene.Runtime.Ui.DefaultFont;
        // The centre of the caret lies at the label's left edge plus the width of the two
        // characters before it.
        Assert.Equal(field.Label.Rect.WindowRect.X + font.Measure("Зй", 44), caret.Rect.X + caret.Rect.Width / 2, 2);

        scene.Tap(new Vector2(100, 100));
        Assert.False(field.IsFocused);
        input.QueueText("x");
        scene.Runtime.Step();
        Assert.Equal("Зй你", field.Text);
    }

    [Fact]
    public void IntegerField_KeepsDigitsAndALeadingMinus_WithinTheLimit_AndSubmitsOnEnter()
    {
        using var scene = new UiScene();
        var field = UiFactory.CreateTextInput(scene.Root, "Cheat");
        field.IntegerOnly = true;
        field.CharacterLimit = 4;
        var submitted = 0;
        field.Submitted.AddListener(() => submitted++);
        field.Focus();

        // The "a" and the second minus are dropped. "-123" then fills the limit of 4, in which the
        // minus counts, so 4 and 5 are dropped too. The "\r" submits and adds no character.
        scene.Runtime.Input.QueueText("-1a2-345\r");
        scene.Runtime.Step();

        Assert.Equal("-123", field.Text);
        Assert.Equal(1, submitted);
    }
}
