/*
 * Checks how a partly filled image turns into draw commands. Each test builds an image in a fresh
 * scene, sets its fill properties, steps the runtime and reads scene.Commands, which holds what
 * the latest step drew. Linear fills are judged by rectangle and texture coordinates, radial fills
 * by angles and ring thickness. A fill too small to show must leave no command.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class FillTests
{
    /// <summary>
    /// The whole bar covers x 100 to 500 and y 900 to 1000, with y growing downwards. A vertical
    /// fill whose origin is Left rises from the bottom edge, so one half starts at y 950 and v 0.5.
    /// An amount of 1.5 is held to 1 and gives the full bar.
    /// </summary>
    [Theory]
    [InlineData(UiFillMethod.Horizontal, UiFillOrigin.Left, 0.25f, 100, 900, 100, 100, 0, 0, 0.25f, 1)]
    [InlineData(UiFillMethod.Horizontal, UiFillOrigin.Right, 0.25f, 400, 900, 100, 100, 0.75f, 0, 0.25f, 1)]
    [InlineData(UiFillMethod.Vertical, UiFillOrigin.Left, 0.5f, 100, 950, 400, 50, 0, 0.5f, 1, 0.5f)]
    [InlineData(UiFillMethod.Vertical, UiFillOrigin.Top, 0.5f, 100, 900, 400, 50, 0, 0, 1, 0.5f)]
    [InlineData(UiFillMethod.Horizontal, UiFillOrigin.Left, 1.5f, 100, 900, 400, 100, 0, 0, 1, 1)]
    public void LinearFill_DrawsTheFilledPart(UiFillMethod method, UiFillOrigin origin, float amount,
        float x, float y, float w, float h, float u, float v, float uw, float vh)
    {
        using var scene = new UiScene();
        var bar = UiFactory.CreateImage(scene.Root, "Bar", Color.Green);
        UiScene.At(bar.Rect, 300, 950, 400, 100);
        bar.FillMethod = method;
        bar.FillOrigin = origin;
        bar.FillAmount = amount;
        scene.Runtime.Step();

        var command = Assert.Single(scene.Commands);
        Assert.Equal(new RectF(100, 900, 400, 100), command.Rect);
        Assert.Equal(method, command.Fill);
        Assert.Equal(new RectF(x, y, w, h), command.FillRect);
        Assert.Equal(new RectF(u, v, uw, vh), command.FillUv);
    }

    /// <summary>
    /// Angles are in degrees and grow clockwise from Right at 0, through Bottom at 90 and Left at
    /// 180, to Top at 270. The start stays below the end: a counter-clockwise fill ends at its
    /// origin, so a tenth from Left is 180 - 36 = 144 to 180.
    /// </summary>
    [Theory]
    [InlineData(UiFillOrigin.Top, true, 0.25f, 270, 360)]
    [InlineData(UiFillOrigin.Top, false, 0.25f, 180, 270)]
    [InlineData(UiFillOrigin.Bottom, true, 1f, 90, 450)]
    [InlineData(UiFillOrigin.Right, true, 0.5f, 0, 180)]
    [InlineData(UiFillOrigin.Left, false, 0.1f, 144, 180)]
    public void RadialFill_GivesTheSector(UiFillOrigin origin, bool clockwise, float amount, float start, float end)
    {
        using var scene = new UiScene();
        var ring = UiFactory.CreateImage(scene.Root, "Ring", Color.White);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillOrigin = origin;
        ring.FillClockwise = clockwise;
        ring.FillAmount = amount;
        ring.RingThickness = 12;
        scene.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scene.Canvas.PixelsPerUnit = 2;
        scene.Runtime.Step();

        var command = Assert.Single(scene.Commands);
        Assert.Equal(start, command.StartAngle, 3);
        Assert.Equal(end, command.EndAngle, 3);
        Assert.Equal(24, command.RingThickness);
    }

    [Theory]
    [InlineData(0.001f, false)]
    [InlineData(0.02f, false)]
    [InlineData(0.05f, true)]
    public void RingFill_DrawsNoSliverShorterThanItsThickness(float amount, bool drawn)
    {
        // A ring 200 px across, 24 px thick: its arc is amount × 628 px long.
        using var scene = new UiScene();
        var ring = UiFactory.CreateImage(scene.Root, "Ring", Color.White);
        ring.Rect.SizeDelta = new Vector2(100, 100);
        ring.FillMethod = UiFillMethod.Radial360;
        ring.FillAmount = amount;
        ring.RingThickness = 12;
        scene.Canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        scene.Canvas.PixelsPerUnit = 2;
        scene.Runtime.Step();

        // An amount of 0.02 gives an arc of about 12.6 px, less than the 24 px thickness, while
        // 0.05 gives about 31.4 px.
        Assert.Equal(drawn ? 1 : 0, scene.Commands.Count());
    }

    [Fact]
    public void EmptyFill_DrawsNothing_AndCornerRadiusScalesWithTheCanvas()
    {
        using var scene = new UiScene(540, 960);
        var bar = UiFactory.CreateImage(scene.Root, "Bar", Color.Green, cornerRadius: 30);
        // At scale 0.5 the radius of 30 becomes 15, but the bar is only 20 px high, so the radius
        // is held to 10.
        bar.Rect.SizeDelta = new Vector2(400, 40);
        scene.Runtime.Step();
        // Half the canvas scale, and never more than half the short side.
        Assert.Equal(10, Assert.Single(scene.Commands).CornerRadius);

        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillAmount = 0;
        scene.Runtime.Step();
        Assert.Empty(scene.Commands);
    }
}
