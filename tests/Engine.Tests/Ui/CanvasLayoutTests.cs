/*
 * Checks how canvas scale, anchors, pivots, scale and rotation turn interface elements into
 * rectangles, in canvas units and in window pixels. Tests build a UiScene, place elements, lay
 * them out with a full Step or with LayoutNow alone, and compare the rectangles with hand-worked
 * numbers. Anchors and positions count y upwards, whereas CanvasRect, WindowRect and the draw
 * commands count it downwards from the top left, so an offset of -40 from the top edge shows as
 * +40. Where drawing matters, the collected command is compared with the element's own rectangle.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class CanvasLayoutTests
{
    /// <summary>
    /// A NaN in either rectangle fails as well, because comparing NaN with the tolerance is false.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual, float tolerance = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < tolerance &&
                    MathF.Abs(expected.Y - actual.Y) < tolerance &&
                    MathF.Abs(expected.Width - actual.Width) < tolerance &&
                    MathF.Abs(expected.Height - actual.Height) < tolerance,
            $"expected {expected}, got {actual}");
    }

    // A 200 x 100 badge pinned 40 units from the top right corner.
    [Theory]
    [InlineData(540, 960, CanvasScaleMode.Expand, 420, 20, 100, 50)]
    [InlineData(1080, 1920, CanvasScaleMode.Expand, 840, 40, 200, 100)]
    [InlineData(2160, 3840, CanvasScaleMode.Expand, 1680, 80, 400, 200)]
    [InlineData(1920, 1080, CanvasScaleMode.Expand, 1785, 22.5f, 112.5f, 56.25f)]
    [InlineData(1920, 1080, CanvasScaleMode.MatchWidthOrHeight, 1680, 40, 200, 100)]
    [InlineData(1920, 1080, CanvasScaleMode.Shrink, 1493.33f, 71.11f, 355.56f, 177.78f)]
    public void AnchoredElement_KeepsItsPlace_AtEveryWindowSize(float width, float height, CanvasScaleMode mode,
        float x, float y, float w, float h)
    {
        // The expected numbers follow from a 1080 x 1920 reference. At 1920 x 1080 the width ratio
        // is 1.778 and the height ratio 0.5625: Expand takes the smaller, Shrink the larger, and
        // MatchWidthOrHeight lands between them at 1. With Expand the badge is 200 × 0.5625 =
        // 112.5 wide with a 22.5 margin, so x is 1920 - 22.5 - 112.5 = 1785.
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = mode;
        var badge = UiFactory.CreateImage(scene.Root, "Badge", Color.Red).Rect;
        badge.Place(new Vector2(1, 1), new Vector2(1, 1), new Vector2(-40, -40), new Vector2(200, 100));

        scene.Runtime.Step();

        AssertRect(new RectF(x, y, w, h), badge.WindowRect, 0.02f);
        var command = Assert.Single(scene.Commands);
        AssertRect(badge.WindowRect, command.Rect, 0.02f);
        Assert.Equal(badge.WindowRect.X / scene.Canvas.Scale, badge.CanvasRect.X, 2);
    }

    // The monitor's scale unless the player chose one, kept within its bounds; (monitor, chosen, factor).
    [Theory]
    [InlineData(1f, null, 1f)]
    [InlineData(2f, null, 2f)]
    [InlineData(2f, 1.25f, 1.25f)]
    [InlineData(1f, 0.1f, 0.5f)]
    [InlineData(1f, 9f, 3f)]
    [InlineData(float.NaN, null, 1f)]
    public void InterfaceScale_MultipliesTheCanvasScale_AndALayoutFollowsItsChange(float monitor, float? chosen, float factor)
    {
        using var scene = new UiScene(540, 960);
        var badge = UiFactory.CreateImage(scene.Root, "Badge", Color.Red).Rect;
        badge.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(40, -40), new Vector2(200, 100));
        scene.Runtime.Step();
        // Measured before the scale changes, as the base for the factor. The badge hangs from the
        // top left corner, so its offset grows along with its size: (20, 20, 100, 50) becomes (40,
        // 40, 200, 100) at factor 2.
        var plain = badge.WindowRect;
        var plainScale = scene.Canvas.Scale;

        scene.Runtime.Input.MonitorScale = monitor;
        scene.Runtime.Ui.ChosenScale = chosen;
        // Neither the window nor the badge has changed, so this step has to lay out again because
        // of the new scale alone.
        scene.Runtime.Step();

        Assert.Equal(factor, scene.Runtime.Ui.InterfaceScale, 4);
        Assert.Equal(plainScale * factor, scene.Canvas.Scale, 4);
        AssertRect(new RectF(plain.X * factor, plain.Y * factor, plain.Width * factor, plain.Height * factor), badge.WindowRect, 0.02f);
        AssertRect(badge.WindowRect, Assert.Single(scene.Commands).Rect, 0.02f);
    }

    // The game's rule already fills the window: a larger interface grows only into room the window has
    // (none once the column fills it; the window host grows the window instead), a smaller one always shrinks.
    [Theory]
    [InlineData(1080, 2400, 1.5f, 1.0f)]
    [InlineData(1600, 2400, 1.5f, 1.48148f)]
    [InlineData(1600, 2400, 0.75f, 1.11111f)]
    [InlineData(1920, 1080, 2f, 0.72f)]
    [InlineData(1920, 1080, 0.75f, 0.54f)]
    [InlineData(540, 600, 2f, 0.45f)]
    public void ShorterSideRule_GrowsOnlyIntoRoomTheWindowHas(float width, float height, float chosen, float scale)
    {
        // The limit is the smaller of width / 1080 and height / 1500. At 1600 x 2400 that is
        // 1.48148, so a choice of 1.5 gains nothing, while 0.75 gives 1.11111. At 540 x 600 the
        // limit would be 0.4, below the floor, so the floor of 0.45 wins.
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        scene.Canvas.ColumnWidth = 1080;
        scene.Runtime.Ui.ChosenScale = chosen;
        scene.Runtime.Step();
        Assert.Equal(scale, scene.Canvas.Scale, 4);
        // The layout keeps at least 1500 units of height unless the scale already sits at its
        // floor, as with 540 x 600, where 600 / 0.45 leaves about 1333.
        Assert.True(scene.Canvas.Size.Y >= 1500 - 0.01f || scale <= scene.Canvas.MinimumScale + 0.0001f, $"{scene.Canvas.Size.Y} units high");
    }

    [Fact]
    public void WindowResize_MovesTheLocalPosition_ButKeepsTheAnchoredPosition()
    {
        using var scene = new UiScene(540, 960);
        var bar = UiFactory.CreateRect(scene.Root, "Bar");
        bar.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 100));
        scene.Runtime.Step();
        // LocalPosition is measured from the canvas centre, AnchoredPosition from the top edge:
        // half of 1920 units less 80 is 880.
        Assert.Equal(new Vector3(0, 960 - 80, 0), bar.Node.LocalPosition);

        scene.Runtime.Input.WindowSize = new Vector2(1920, 1080);
        scene.Runtime.Step();

        Assert.Equal(new Vector2(0, -80), bar.AnchoredPosition);
        Assert.Equal(new Vector3(0, 1920 / 2f - 80, 0), bar.Node.LocalPosition);
        // The canvas is 1920 units high in this window too, so its scale is 1080 / 1920 = 0.5625
        // and the bar's top lies 45 pixels down.
        Assert.Equal(80 * scene.Canvas.Scale, bar.WindowRect.Y, 3);
    }

    [Fact]
    public void CollectingAFrameAgain_AtAnotherWindowSize_LaysTheInterfaceOutForIt_AndRunsNothingElseAgain()
    {
        // A window that came out smaller than the size its first frame was run for.
        using var scene = new UiScene(540, 960);
        var bar = UiFactory.CreateRect(scene.Root, "Bar");
        bar.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(600, 100));
        var image = UiFactory.CreateImage(bar.Node, "Fill", Color.Red).Rect;
        // The bar itself draws nothing; an image stretched over it makes its rectangle visible as
        // a draw command.
        image.Stretch();
        var frames = scene.Runtime.Time.FrameCount;
        // The frame is deliberately left open here. The window size may change and the drawing be
        // collected again before FinishFrame closes it, and the frame count must still rise by
        // just one.
        scene.Runtime.RunFrameUntilDrawn(1f / 60f);

        scene.Runtime.Input.WindowSize = new Vector2(270, 480);
        scene.Runtime.CollectDrawAgain();
        var command = Assert.Single(scene.Commands);
        scene.Runtime.FinishFrame();

        Assert.Equal(frames + 1, scene.Runtime.Time.FrameCount);
        // At 270 x 480 the scale is 0.25, so the 600 x 100 bar becomes 150 x 25, centred on 135
        // and 20 pixels from the top.
        AssertRect(new RectF(270 / 2f - 75, 80 / 4f, 150, 25), command.Rect);
    }

    // Inside a 1000 x 800 panel centred on a 1080 x 1920 canvas (panel top left at 40, 560).
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50, 490, 935, 100, 50)]
    [InlineData(0, 0, 0, 0, 0, 0, 10, 20, 100, 50, 50, 1290, 100, 50)]
    [InlineData(1, 1, 1, 1, 1, 1, -10, -20, 100, 50, 930, 580, 100, 50)]
    [InlineData(0, 0.5f, 1, 0.5f, 0.5f, 0.5f, 0, 100, -40, 60, 60, 830, 960, 60)]
    [InlineData(0, 0, 1, 1, 0, 1, 50, -50, -100, -100, 90, 610, 900, 700)]
    [InlineData(0.25f, 0, 0.75f, 1, 0, 0, 0, 0, 0, 0, 290, 560, 500, 800)]
    public void AnchorsAndPivot_PlaceTheRectangle(float minX, float minY, float maxX, float maxY, float pivotX, float pivotY,
        float posX, float posY, float deltaX, float deltaY, float x, float y, float w, float h)
    {
        // The size is the anchor span plus SizeDelta, and the pivot is set off from the matching
        // point of that span. In the fifth row the span is the whole panel: 1000 - 100 by 800 -
        // 100 gives 900 x 700, and the top left pivot moves 50 right and 50 down, from (40, 560)
        // to (90, 610).
        using var scene = new UiScene();
        var panel = UiFactory.CreateRect(scene.Root, "Panel");
        panel.SizeDelta = new Vector2(1000, 800);
        var child = UiFactory.CreateRect(panel.Node, "Child");
        child.AnchorMin = new Vector2(minX, minY);
        child.AnchorMax = new Vector2(maxX, maxY);
        child.Pivot = new Vector2(pivotX, pivotY);
        child.SizeDelta = new Vector2(deltaX, deltaY);
        child.AnchoredPosition = new Vector2(posX, posY);

        // Lays out without running a frame, which is enough here because no draw command is read.
        scene.Runtime.Ui.LayoutNow();

        AssertRect(new RectF(x, y, w, h), child.CanvasRect);
    }

    [Fact]
    public void LocalPositionAndAnchoredPosition_AreTwoViewsOfOnePlace()
    {
        using var scene = new UiScene();
        var panel = UiFactory.CreateRect(scene.Root, "Panel");
        panel.SizeDelta = new Vector2(1000, 800);
        var slider = UiFactory.CreateRect(panel.Node, "Slider");
        slider.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(300, 60));

        // The anchor point (top centre) lies 400 units above the panel's pivot.
        Assert.Equal(new Vector3(0, 320, 0), slider.Node.LocalPosition);

        var local = slider.Node.LocalPosition;
        // Writing the local position has to carry over to the anchored one: 240 units up turns -80
        // into 160, above the panel's top edge.
        slider.Node.LocalPosition = local with { Y = local.Y + 240 };
        Assert.Equal(new Vector2(0, 160), slider.AnchoredPosition);

        scene.Runtime.Ui.LayoutNow();
        // The pivot is the slider's top centre, so x is 540 - 150 = 390 and the top lies 160 above
        // the panel's 560.
        AssertRect(new RectF(390, 560 - 160, 300, 60), slider.CanvasRect);
    }

    [Fact]
    public void ScaleAndRotation_TurnAboutThePivot_AndHitTestingFollows()
    {
        using var scene = new UiScene();
        var bar = UiFactory.CreateImage(scene.Root, "Bar", Color.White).Rect;
        UiScene.At(bar, 540, 960, 400, 100);
        // With the pivot at the left middle, scaling and turning leave the point (340, 960) in
        // place. Halving the width therefore keeps x at 340 and shortens the bar from 400 to 200.
        bar.Pivot = new Vector2(0, 0.5f);
        bar.AnchoredPosition = new Vector2(340, -960);
        bar.Node.LocalScale = new Vector3(0.5f, 1, 1);
        scene.Runtime.Ui.LayoutNow();
        AssertRect(new RectF(340, 910, 200, 100), bar.CanvasRect);

        bar.Node.LocalScale = Vector3.One;
        bar.Node.LocalEulerAngles = new Vector3(0, 0, 90);
        scene.Runtime.Step();

        // Turned counter-clockwise about its left middle: it now points up from (340, 960).
        AssertRect(new RectF(290, 560, 100, 400), bar.CanvasRect);
        Assert.True(bar.ContainsWindowPoint(new Vector2(340, 600)));
        // This point would lie inside the bar if it were not turned, so the pair of checks shows
        // that hit testing uses the rotation.
        Assert.False(bar.ContainsWindowPoint(new Vector2(600, 960)));
        var command = Assert.Single(scene.Commands);
        // The sign flips because y points down in the window: 90 degrees counter-clockwise is -90
        // in the command.
        Assert.Equal(-90, command.Rotation, 2);
        Assert.Equal(new Vector2(340, 960), command.Origin);
    }

    // A portrait window matches the reference by its width; a landscape one keeps at least 1500 units of
    // height but a bigger scale than fitting 1920; a tiny one stops at the floor.
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1920, 1080, 0.72f)]
    [InlineData(1280, 720, 0.48f)]
    [InlineData(900, 700, 0.4667f)]
    [InlineData(400, 300, 0.45f)]
    public void ShorterSide_ScalesByTheShorterSide_WithAFloor(float width, float height, float scale)
    {
        // The scale is the smaller of shorter side / 1080 and height / 1500, but no less than
        // 0.45. For 900 x 700 those are 0.648 and 0.4667, so the height decides; 400 x 300 gives
        // 0.2 and stops at the floor.
        using var scene = new UiScene(width, height);
        scene.Canvas.ScaleMode = CanvasScaleMode.ShorterSide;

        scene.Runtime.Step();

        Assert.Equal(scale, scene.Canvas.Scale, 3);
    }

    [Fact]
    public void Column_CentresTheLayout_WhileAWindowFillerCoversTheSides()
    {
        using var scene = new UiScene(1920, 1080);
        scene.Canvas.ScaleMode = CanvasScaleMode.ShorterSide;
        scene.Canvas.ColumnWidth = 1080;
        var screen = UiFactory.CreateRect(scene.Root, "Screen").Stretch();
        var backdrop = UiFactory.CreateImage(screen.Node, "Backdrop", Color.Black).Rect;
        backdrop.Stretch(10, 10, 10, 10);
        // Makes the backdrop leave the column and cover the window to its edges; the 10 unit
        // insets set just before do not show in its final rectangle.
        backdrop.FillsWindow = true;
        var badge = UiFactory.CreateImage(screen.Node, "Badge", Color.Red).Rect;
        badge.Place(new Vector2(0, 1), new Vector2(0, 1), new Vector2(0, 0), new Vector2(100, 100));

        scene.Runtime.Step();

        var scale = scene.Canvas.Scale;
        Assert.Equal(new Vector2(1080, 1500), scene.Canvas.Size);
        // The scale is 1080 / 1500 = 0.72, so the column is 777.6 pixels wide and starts at (1920
        // - 777.6) / 2 = 571.2. The badge sits in the column's corner, not the window's.
        AssertRect(new RectF((1920 - 1080 * scale) / 2, 0, 100 * scale, 100 * scale), badge.WindowRect);
        AssertRect(new RectF(0, 0, 1920, 1080), backdrop.WindowRect);
        // The point (20, 540) lies left of the column, so only the backdrop can be hit there.
        Assert.Same(backdrop.Owner.GetComponent<UiImage>(), scene.Runtime.Ui.Raycast(new Vector2(20, 540)));
        // Both images cover this point; the badge, created later under the same parent, is the one
        // that answers.
        Assert.Same(badge.Owner.GetComponent<UiImage>(), scene.Runtime.Ui.Raycast(new Vector2(badge.WindowRect.X + 10, badge.WindowRect.Y + 10)));
    }
}
