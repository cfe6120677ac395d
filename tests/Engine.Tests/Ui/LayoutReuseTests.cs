/*
 * Checks when the interface may keep its last layout, keep part of it, or must lay out again. A
 * frame makes two layouts, one at input time and one at drawing time, and the tests compare the
 * counters on Runtime.Ui before and after a Step to see how many were reused. A change made before
 * Step meets the first layout, while one handed to BetweenLayouts meets the second. With
 * CheckReuse on, ReuseMismatches has to stay 0, and LastMismatch serves as the failure message.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

/// <summary>A layout reuses the last one only when nothing it reads changed since.</summary>
public sealed class LayoutReuseTests
{
    // Runs a change between the two layouts of a frame (every-frame handlers run between them).
    private sealed class BetweenLayouts : Component
    {
        /// <summary>
        /// Change to run in the next frame; null means that the frame passes without one.
        /// </summary>
        public Action? Next;

        protected internal override void OnFrame()
        {
            // Next is cleared before the call, so a change runs once and the later frames stay
            // unchanged. The test also reads the null as proof that the change ran.
            var next = Next;
            Next = null;
            next?.Invoke();
        }
    }

    /// <summary>
    /// Scene with one object for each kind of input that the changes touch: a group, two images, a
    /// text that fits its height and the hook between the layouts. It owns the scene and disposes
    /// it.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public readonly UiScene Scene = new();
        public readonly UiImage Box;
        public readonly UiImage Other;
        public readonly UiText Fitted;
        public readonly UiGroup Group;
        public readonly BetweenLayouts Between;

        public Fixture()
        {
            var panel = UiFactory.CreateRect(Scene.Root, "Panel").Stretch();
            Group = panel.AddComponent<UiGroup>();
            Box = UiFactory.CreateImage(panel.Node, "Box", Color.Red);
            UiScene.At(Box.Rect, 300, 300, 200, 100);
            Other = UiFactory.CreateImage(panel.Node, "Other", Color.Blue);
            // Other shares its centre with Box and lies over its middle, so a new sibling order
            // changes which of them is on top.
            UiScene.At(Other.Rect, 300, 300, 100, 100);
            Fitted = UiFactory.CreateText(panel.Node, "Fitted", "one line");
            Fitted.FitHeight = true;
            UiScene.At(Fitted.Rect, 500, 800, 400, 50);
            Between = Scene.Runtime.CreateObject("Between").AddComponent<BetweenLayouts>();
            Scene.Runtime.Ui.CheckReuse = true;
            // Some frames run first, so that the tests start from a settled layout that can be
            // reused.
            Scene.Runtime.Step(3);
        }

        public long Reused => Scene.Runtime.Ui.ReusedLayouts;

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Names of the changes, shown as test cases. A name needs an arm of the same spelling in the
    /// switch below, which throws ArgumentException for an unknown one.
    /// </summary>
    public static TheoryData<string> Changes() => new()
    {
        "size", "anchor", "pivot", "rect alpha", "node position", "node scale", "node turn", "group alpha",
        "group interactable", "fitted text", "fitted text's font size", "hide object", "switch graphic off",
        "raycast target", "sibling order", "reparent", "new child", "destroy child", "window size",
        "canvas column", "fills window",
    };

    /// <summary>
    /// Applies one change in the middle of a frame and counts the reused layouts. A kind of change
    /// that the reuse check overlooked would leave the drawing-time layout reused, and the count
    /// would be one too high.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void AChangeBetweenTheLayouts_IsLaidOutAgain_AsAFreshLayoutWouldBe(string change)
    {
        using var f = new Fixture();
        var rt = f.Scene.Runtime;
        f.Between.Next = change switch
        {
            "size" => () => f.Box.Rect.SizeDelta = new Vector2(250, 100),
            "anchor" => () => f.Box.Rect.AnchorMin = new Vector2(0.2f, 0.5f),
            "pivot" => () => f.Box.Rect.Pivot = Vector2.Zero,
            "rect alpha" => () => f.Box.Rect.Alpha = 0.5f,
            "node position" => () => f.Box.Node.LocalPosition += new Vector3(30, 0, 0),
            "node scale" => () => f.Box.Node.LocalScale = new Vector3(2, 2, 1),
            "node turn" => () => f.Box.Node.LocalEulerAngles = new Vector3(0, 0, 30),
            "group alpha" => () => f.Group.Alpha = 0.3f,
            "group interactable" => () => f.Group.Interactable = false,
            "fitted text" => () => f.Fitted.Text = "a text long enough to need more than one line in a box this narrow",
            "fitted text's font size" => () => f.Fitted.FontSize = 80,
            "hide object" => () => f.Other.Owner.SetActive(false),
            "switch graphic off" => () => f.Other.Enabled = false,
            "raycast target" => () => f.Box.RaycastTarget = false,
            "sibling order" => () => f.Box.Node.SetAsLastSibling(),
            "reparent" => () => f.Other.Node.SetParent(f.Box.Node, keepWorldPlacement: false),
            "new child" => () => UiFactory.CreateImage(f.Box.Node, "New", Color.White),
            "destroy child" => () => rt.DestroyImmediate(f.Other.Owner),
            "window size" => () => rt.Input.WindowSize = new Vector2(1200, 1900),
            "canvas column" => () => f.Scene.Canvas.ColumnWidth = 700,
            "fills window" => () => f.Other.Rect.FillsWindow = true,
            _ => throw new ArgumentException(change),
        };
        // The change is still just a delegate here. It runs inside the Step below, so this count
        // is taken before it.
        var reused = f.Reused;

        rt.Step();

        // The input-time layout reused the last one; the drawing-time one, after the change, did not.
        Assert.Null(f.Between.Next);
        // Two layouts were made in the frame and one was reused. If the change had gone unnoticed,
        // this would be reused + 2.
        Assert.Equal(reused + 1, f.Reused);
        Assert.Equal(0, rt.Ui.ReuseMismatches);
        // And the frames after it reuse again.
        rt.Step(2);
        // Two quiet frames add 2 x 2 = 4 reused layouts to the one from before, which makes 5.
        Assert.Equal(reused + 5, f.Reused);
        Assert.True(rt.Ui.ReuseMismatches == 0, rt.Ui.LastMismatch);
    }

    /// <summary>
    /// A tint can change without a new layout: the button's colour is brought up to date even in a
    /// frame where both layouts are reused.
    /// </summary>
    [Fact]
    public void AnUnchangedFrame_ReusesTheLayout_AndAPressStillTintsItsButton()
    {
        using var scene = new UiScene();
        var rt = scene.Runtime;
        var button = UiFactory.CreateButton(scene.Root, "Button", "Go");
        UiScene.At(button.GetComponent<UiRect>()!, 540, 960, 400, 150);
        var image = button.GetComponent<UiImage>()!;
        rt.Step(2);
        var reused = rt.Ui.ReusedLayouts;
        var commands = scene.Commands.Count;
        // LayoutPass has to stand still across a frame that reuses both layouts.
        var pass = rt.Ui.LayoutPass;

        rt.Step();
        // Both layouts of the frame reuse the last one; what is drawn stays the same.
        Assert.Equal(reused + 2, rt.Ui.ReusedLayouts);
        Assert.Equal(pass, rt.Ui.LayoutPass);
        Assert.Equal(commands, scene.Commands.Count);
        Assert.Equal(button.NormalTint, image.Tint);

        // The press is routed after the input-time layout; the drawing-time one still shows it pressed.
        rt.Input.QueuePointer(new Vector2(540, 960), true);
        rt.Step();
        // Two more for the frame of the press, so 2 + 2 = 4: pressing the button did not force a
        // layout.
        Assert.Equal(reused + 4, rt.Ui.ReusedLayouts);
        Assert.Equal(button.PressedTint, image.Tint);
        // The pointer is still held down here, so the disabled look has to win over the pressed
        // one.
        button.Interactable = false;
        rt.Step();
        Assert.Equal(button.DisabledTint, image.Tint);
    }

    public static TheoryData<string> Moves() => new() { "position", "scale", "turn", "inner position" };

    // Only a node's placement changed: what lies under it is laid out again, as a fresh layout would.
    [Theory]
    [MemberData(nameof(Moves))]
    public void AMovedPanel_IsLaidOutAgainWithWhatLiesUnderIt_AsAFreshLayoutWouldBe(string move)
    {
        using var scene = new UiScene();
        var rt = scene.Runtime;
        var panel = UiFactory.CreateRect(scene.Root, "Panel");
        UiScene.At(panel, 400, 500, 600, 400);
        var inner = UiFactory.CreateImage(panel.Node, "Inner", Color.Red);
        inner.Rect.Stretch(20, 20, 20, 20);
        var label = UiFactory.CreateText(inner.Node, "Label", "a label long enough to wrap in this box");
        label.FitHeight = true;
        label.Rect.AnchorMin = new Vector2(0, 1);
        label.Rect.AnchorMax = new Vector2(1, 1);
        // After is a sibling of the panel, not its child, so its rectangle has to survive the
        // panel's move untouched.
        var after = UiFactory.CreateImage(scene.Root, "After", Color.Blue);
        UiScene.At(after.Rect, 700, 1200, 100, 100);
        rt.Ui.CheckReuse = true;
        rt.Step(2);
        var (innerBefore, labelBefore, afterBefore) = (inner.Rect.WindowRect, label.Rect.WindowRect, after.Rect.WindowRect);
        var partly = rt.Ui.PartlyReusedLayouts;

        Action change = move switch
        {
            "position" => () => panel.Node.LocalPosition += new Vector3(30, -40, 0),
            "scale" => () => panel.Node.LocalScale = new Vector3(1.3f, 1.3f, 1),
            "turn" => () => panel.Node.LocalEulerAngles = new Vector3(0, 0, 20),
            "inner position" => () => inner.Node.LocalPosition += new Vector3(0, 25, 0),
            _ => throw new ArgumentException(move),
        };
        // Made before Step, so the input-time layout is the one that meets the move and lays out
        // the moved part.
        change();
        rt.Step();

        // One partly reused layout, not two: the drawing-time layout finds nothing changed since
        // the input-time one.
        Assert.Equal(partly + 1, rt.Ui.PartlyReusedLayouts);
        Assert.True(rt.Ui.ReuseMismatches == 0, rt.Ui.LastMismatch);
        // The label has to move in all four cases, as it lies under inner, which lies under the
        // panel.
        Assert.NotEqual(labelBefore, label.Rect.WindowRect);
        Assert.NotEqual(innerBefore, inner.Rect.WindowRect);
        Assert.Equal(afterBefore, after.Rect.WindowRect);
        // Further frames check that the partly renewed layout is itself a sound base for reuse.
        rt.Step(2);
        Assert.True(rt.Ui.ReuseMismatches == 0, rt.Ui.LastMismatch);
    }

    // A scroll view clamps and clips what it holds: a move inside one is laid out whole.
    [Fact]
    public void AMoveInsideAScrollView_IsLaidOutWhole()
    {
        using var scene = new UiScene();
        var rt = scene.Runtime;
        var scroll = UiFactory.CreateScrollText(scene.Root, "Scroll", string.Join(" ", Enumerable.Repeat("words", 200)), out var label);
        UiScene.At(scroll.GetComponent<UiRect>()!, 540, 900, 600, 300);
        rt.Ui.CheckReuse = true;
        rt.Step(2);
        var partly = rt.Ui.PartlyReusedLayouts;
        var reused = rt.Ui.ReusedLayouts;

        // The move goes far beyond the content's edges, so the view has to pull it back. Shifting
        // the old rectangles by the same amount would give a wrong result.
        scroll.Content!.Node.LocalPosition += new Vector3(0, 5000, 0);
        rt.Step();

        Assert.Equal(partly, rt.Ui.PartlyReusedLayouts);
        // The input-time layout is made whole and the drawing-time one reuses it, which gives one
        // reuse and no partial one.
        Assert.Equal(reused + 1, rt.Ui.ReusedLayouts);
        Assert.True(rt.Ui.ReuseMismatches == 0, rt.Ui.LastMismatch);
    }
}
