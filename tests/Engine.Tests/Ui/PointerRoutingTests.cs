/*
 * Checks which object receives a pointer event and what a press, a release, a drag or the wheel
 * does to it. Input is queued on Runtime.Input, or sent through scene.Tap, and is routed when Step
 * runs. The topmost accepting graphic under the point is found first, then the event climbs from
 * it to the nearest object that handles it. Later siblings lie on top, so the order in which a
 * test creates its objects matters.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Centre of the default 1080 x 1920 window, where most of the buttons here are placed.
    /// </summary>
    private static readonly Vector2 Centre = new(540, 960);

    /// <summary>Records the pointer events it gets, like the game's touch area does.</summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Kept in order of arrival, so a test checks the sequence as well as the kinds of event.
        /// </summary>
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEvent pointer) => Events.Add("down");

        public void OnPointerUp(PointerEvent pointer) => Events.Add("up");

        public void OnPointerClick(PointerEvent pointer) => Events.Add("click");
    }

    /// <summary>
    /// Makes a 400 x 200 button centred on the given point, which adds its name to a list when
    /// clicked. Passing one log to several buttons shows the order of their clicks; without it the
    /// button gets a list of its own.
    /// </summary>
    private static (UiButton Button, List<string> Clicks) Button(UiScene scene, string name, float x, float y, List<string>? log = null)
    {
        var clicks = log ?? new List<string>();
        var button = UiFactory.CreateButton(scene.Root, name, name);
        UiScene.At(button.GetComponent<UiRect>()!, x, y, 400, 200);
        button.Clicked.AddListener(() => clicks.Add(name));
        return (button, clicks);
    }

    [Fact]
    public void TopmostTarget_GetsTheClick_AndNothingBeneath()
    {
        using var scene = new UiScene();
        var log = new List<string>();
        Button(scene, "Under", 540, 960, log);
        // Under spans x 340 to 740 and Over 400 to 800. Both hold x = 540, where Over wins as the
        // later sibling; x = 360 lies in Under alone.
        Button(scene, "Over", 600, 960, log);

        scene.Tap(Centre);
        scene.Tap(new Vector2(360, 960));

        Assert.Equal(["Over", "Under"], log);
    }

    [Fact]
    public void PassThroughGraphic_LetsEveryEventThrough_ToWhatIsBeneath()
    {
        using var scene = new UiScene();
        var (_, clicks) = Button(scene, "Play", 540, 960);
        // Faint as it is, the overlay covers the whole window and takes the first tap.
        var overlay = UiFactory.CreateImage(scene.Root, "Sparkles", new Color(1, 1, 1, 0.3f));
        overlay.Rect.Stretch();
        scene.Tap(Centre);
        Assert.Empty(clicks);

        overlay.AddComponent<UiPassThrough>();
        scene.Tap(Centre);
        Assert.Equal(["Play"], clicks);
        // Passing events through does not affect drawing: the overlay and the button's own image
        // still give one command each.
        Assert.Equal(2, scene.Commands.Count(c => c.Source == overlay || c.Source!.Name == "Play"));
    }

    /// <summary>
    /// Counts how often routing asks the filter, and leaves the answer to the base class so that
    /// events still pass.
    /// </summary>
    private sealed class CountingPassThrough : UiPassThrough
    {
        public int Asked { get; private set; }

        public override bool AcceptsPointer(Vector2 windowPoint)
        {
            Asked++;
            return base.AcceptsPointer(windowPoint);
        }
    }

    [Fact]
    public void PointerFilters_AreAskedOnlyWhenThereIsAnEvent()
    {
        using var scene = new UiScene();
        var (_, clicks) = Button(scene, "Play", 540, 960);
        // A fully transparent image is still a pointer target; otherwise its filter would not be
        // asked at all.
        var overlay = UiFactory.CreateImage(scene.Root, "Overlay", Color.Clear);
        overlay.Rect.Stretch();
        var filter = overlay.AddComponent<CountingPassThrough>();
        scene.Runtime.Input.MovePointer(Centre);

        // The pointer rests over the overlay for 30 frames. With no press or release to route, the
        // filter must not be asked.
        scene.Runtime.Step(30);
        Assert.Equal(0, filter.Asked);

        scene.Tap(Centre);
        // One question for the press and one for the release.
        Assert.Equal(2, filter.Asked);
        Assert.Equal(["Play"], clicks);
        Assert.True(scene.Runtime.Ui.PointerOverUi);
    }

    [Fact]
    public void Click_NeedsDownAndUpOnTheSameTarget_UpGoesToWhereThePressBegan()
    {
        using var scene = new UiScene();
        var left = UiFactory.CreateImage(scene.Root, "Left", Color.Red);
        UiScene.At(left.Rect, 270, 960, 400, 400);
        var right = UiFactory.CreateImage(scene.Root, "Right", Color.Blue);
        UiScene.At(right.Rect, 810, 960, 400, 400);
        var a = left.AddComponent<Recorder>();
        var b = right.AddComponent<Recorder>();

        // Pressed on Left and released on Right. Left began the press, so it gets the up as well,
        // but no click; Right hears nothing.
        scene.Tap(new Vector2(270, 960), new Vector2(810, 960));
        Assert.Equal(["down", "up"], a.Events);
        Assert.Empty(b.Events);

        // A move of a few pixels inside the same target still counts as a click, which comes after
        // the up.
        scene.Tap(new Vector2(810, 960), new Vector2(820, 980));
        Assert.Equal(["down", "up", "click"], b.Events);
    }

    [Fact]
    public void EventsBubble_FromALabel_ToTheFirstHandlerAbove()
    {
        using var scene = new UiScene();
        var (button, clicks) = Button(scene, "Start", 540, 960);
        var label = button.Owner.GetComponentInChildren<UiText>()!;
        // Makes the label itself the thing that is hit. It has no handler, so the click has to
        // climb to the button.
        label.RaycastTarget = true;
        var touch = UiFactory.CreateRect(scene.Root, "TouchArea");
        touch.Stretch();
        // A rectangle alone draws nothing that could be hit, so the touch area gets a transparent
        // image.
        touch.AddComponent<UiImage>().Color = Color.Clear;
        var recorder = touch.AddComponent<Recorder>();
        // First sibling means furthest back, so the touch area gets what misses the button.
        touch.Node.SetAsFirstSibling();

        scene.Tap(Centre);
        scene.Tap(new Vector2(100, 100));

        // Raycast gives the graphic that was hit, not the handler that the event ends up at.
        Assert.Same(label, scene.Runtime.Ui.Raycast(Centre));
        Assert.Equal(["Start"], clicks);
        // One set of events, from the tap at (100, 100). The tap on the button went no further
        // than the button.
        Assert.Equal(["down", "up", "click"], recorder.Events);
    }

    [Fact]
    public void NonInteractableButton_SwallowsThePress_ButNeverClicks()
    {
        using var scene = new UiScene();
        var (_, under) = Button(scene, "Under", 540, 960);
        var (button, clicks) = Button(scene, "Continue", 540, 960);
        // The disabled button lies exactly over Under and has to keep the tap from it, though it
        // does nothing with the tap itself.
        button.Interactable = false;
        scene.Tap(Centre);
        // Calling Click from code obeys Interactable too.
        button.Click();
        Assert.Empty(clicks);
        Assert.Empty(under);
        Assert.Equal(button.DisabledTint, button.TargetGraphic!.Tint);

        button.Interactable = true;
        // The group sits on the button's parent, so it blocks the button from above while the
        // button's own Interactable stays true.
        var group = button.Node.Parent!.Owner.AddComponent<UiGroup>();
        group.Interactable = false;
        scene.Tap(Centre);
        Assert.Empty(clicks);

        group.Interactable = true;
        scene.Tap(Centre);
        Assert.Equal(["Continue"], clicks);
        Assert.Equal(button.NormalTint, button.TargetGraphic!.Tint);
    }

    [Fact]
    public void PressedLook_ShowsWhileHeld()
    {
        using var scene = new UiScene();
        var (button, _) = Button(scene, "Hold", 540, 960);
        scene.Runtime.Input.QueuePointer(Centre, true);
        // The second frame brings no new event, so the pressed state has to last for as long as
        // the pointer is held.
        scene.Runtime.Step(2);
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, button.TargetGraphic!.Tint);
        // The drawn colour is the image's colour times the tint. Dividing the drawn red by the
        // image's own red of 70 leaves the red of the tint.
        Assert.Equal(button.PressedTint.R, scene.Commands[0].Color.R * 1f / Color.FromBytes(70, 160, 240).R, 3);
        scene.Runtime.Input.QueuePointer(Centre, false);
        scene.Runtime.Step();
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void GroupThatDoesNotBlock_LetsThePointerThrough()
    {
        using var scene = new UiScene();
        var (_, clicks) = Button(scene, "Under", 540, 960);
        var popup = UiFactory.CreateImage(scene.Root, "Popup", Color.Black);
        popup.Rect.Stretch();
        var group = popup.AddComponent<UiGroup>();
        // The popup covers the window and lies on top, so without this it would take the tap.
        group.BlocksPointer = false;

        scene.Tap(Centre);
        Assert.Equal(["Under"], clicks);
    }

    [Fact]
    public void PressOutsideTheInterface_IsReported()
    {
        using var scene = new UiScene();
        Button(scene, "Play", 540, 960);
        var ui = scene.Runtime.Ui;

        // The button starts at x = 340 and y = 860, so (50, 50) hits nothing.
        scene.Runtime.Input.QueuePointer(new Vector2(50, 50), true);
        scene.Runtime.Step();
        Assert.True(ui.PressedOutsideUi);
        Assert.False(ui.PointerOverUi);
        scene.Runtime.Input.QueuePointer(new Vector2(50, 50), false);
        scene.Runtime.Step();
        // The report does not outlive the press: it is gone in the frame of the release.
        Assert.False(ui.PressedOutsideUi);

        scene.Runtime.Input.QueuePointer(Centre, true);
        scene.Runtime.Step();
        Assert.True(ui.PressedOverUi);
        Assert.True(ui.PointerOverUi);
        Assert.False(ui.PressedOutsideUi);
    }

    [Fact]
    public void WithoutAnEventSystem_NothingIsRouted_UntilOneIsEnsured()
    {
        using var scene = new UiScene(eventSystem: false);
        var (_, clicks) = Button(scene, "Play", 540, 960);
        scene.Tap(Centre);
        Assert.Empty(clicks);

        // Creates the system on the first call and returns the same one on the second, so it can
        // be called repeatedly.
        var system = EventSystem.EnsureExists(scene.Runtime);
        Assert.Same(system, EventSystem.EnsureExists(scene.Runtime));
        Assert.Equal(EventSystem.ObjectName, system.Name);
        Assert.Null(system.Node.Parent);
        scene.Tap(Centre);
        // A single click: the tap made before the system existed is lost, not kept for later.
        Assert.Equal(["Play"], clicks);
    }

    [Fact]
    public void PressAndReleaseWithinOneFrame_StillClicks()
    {
        using var scene = new UiScene();
        var (_, clicks) = Button(scene, "Quick", 540, 960);
        // Both events wait in the queue and are routed in order within one Step. Looking just at
        // the final pointer state would miss the press.
        scene.Runtime.Input.QueuePointer(Centre, true);
        scene.Runtime.Input.QueuePointer(Centre, false);
        scene.Runtime.Step();
        Assert.Equal(["Quick"], clicks);
    }

    [Fact]
    public void Listeners_CanBeReplacedAndRemoved_AndAThrowingOneDoesNotStopTheRest()
    {
        using var scene = new UiScene();
        var (button, clicks) = Button(scene, "B", 540, 960);
        button.Clicked.AddListener(() => throw new InvalidOperationException("boom"));
        button.Clicked.AddListener(() => clicks.Add("second"));
        button.Click();
        // "B" comes from the listener that the helper added. The one that throws sits between the
        // two, and the click still reaches the last.
        Assert.Equal(["B", "second"], clicks);

        // Replacing drops the helper's listener as well, so this click adds "only" and nothing
        // else.
        button.Clicked.ReplaceListeners(() => clicks.Add("only"));
        button.Click();
        button.Clicked.RemoveAllListeners();
        button.Click();
        Assert.Equal(["B", "second", "only"], clicks);
    }

    [Fact]
    public void DraggingTheScrollView_MovesItsContent_WithinItsEdges_AndCancelsTheClick()
    {
        using var scene = new UiScene();
        var view = UiFactory.CreateScrollText(scene.Root, "Terms", string.Join("\n", Enumerable.Repeat("a line of terms", 60)), out var text);
        UiScene.At(view.GetComponent<UiRect>()!, 540, 960, 800, 600);
        var recorder = view.AddComponent<Recorder>();
        // The range is known once the text has been laid out, so a Step has to come before it is
        // read.
        scene.Runtime.Step();
        var range = view.VerticalRange;
        Assert.True(range > 1000);
        // Position 1 is the top of the text and 0 its end.
        Assert.Equal(1, view.VerticalPosition);

        var input = scene.Runtime.Input;
        input.QueuePointer(new Vector2(540, 1100), true);
        scene.Runtime.Step();
        input.MovePointer(new Vector2(540, 900));
        scene.Runtime.Step();
        // The release carries a move of its own: 1100 to 900 gives 200 and 900 to 800 another 100,
        // so the text has moved up by 300.
        input.QueuePointer(new Vector2(540, 800), false);
        scene.Runtime.Step();

        Assert.Equal(300, text.Rect.AnchoredPosition.Y, 2);
        // The drag has cancelled the click, but the view still gets the up that ends its press.
        Assert.Equal(["down", "up"], recorder.Events);

        // Dragging down from the top goes nowhere.
        input.QueuePointer(new Vector2(540, 700), true);
        scene.Runtime.Step();
        // This drag covers 560 downwards. The first 300 bring the text back to its top and the
        // rest is cut off at 0.
        input.QueuePointer(new Vector2(540, 1260), false);
        scene.Runtime.Step();
        Assert.Equal(0, text.Rect.AnchoredPosition.Y, 2);

        // The pointer is brought back over the view before the wheel turns.
        input.MovePointer(Centre);
        input.QueueWheel(-1000);
        scene.Runtime.Step();
        Assert.Equal(0, view.VerticalPosition, 3);
        Assert.Equal(range, text.Rect.AnchoredPosition.Y, 1);
    }
}
