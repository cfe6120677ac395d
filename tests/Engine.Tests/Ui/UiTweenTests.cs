/*
 * Runs fades and moves on a UiScene by stepping simulated time, then reads the rects and the draw
 * commands they lead to. The expected values are halfway points or wide ranges, so they leave room
 * for the easing.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class UiTweenTests
{
    [Fact]
    public void FadeAndMove_ReachTheDrawnCommands_AndCancelWithTheObject()
    {
        using var scene = new UiScene();
        var screen = UiFactory.CreateImage(scene.Root, "Screen", Color.White);
        var slider = UiFactory.CreateImage(screen.Node, "Slider", Color.White).Rect;
        slider.Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, 160), new Vector2(300, 60));
        var tweens = scene.Runtime.Tweens;

        tweens.Fade(screen.Rect, 0, 0.2f);
        tweens.MoveAnchoredY(slider, -80, 0.6f);
        scene.Runtime.StepSeconds(0.1f);
        Assert.Equal(0.5f, scene.Commands[0].Color.A, 1);

        // At 0.25 s the fade is over but the 0.6 s move is not. The slider is a child of the
        // screen, so it vanishes with it.
        scene.Runtime.StepSeconds(0.15f);
        Assert.Empty(scene.Commands);
        Assert.True(slider.AnchoredPosition.Y < 160);

        tweens.Cancel(slider.Owner);
        var stopped = slider.AnchoredPosition.Y;
        // This would carry the move past its end at 0.6 s, so an unchanged Y shows it was
        // cancelled.
        scene.Runtime.StepSeconds(0.5f);
        Assert.Equal(stopped, slider.AnchoredPosition.Y);
        Assert.False(tweens.IsTweening(slider));
    }

    [Fact]
    public void Fade_StartsFromTheOpacityTheRectHasWhenItStarts_NotWhenItWasMade()
    {
        using var scene = new UiScene();
        var screen = UiFactory.CreateImage(scene.Root, "Screen", Color.White).Rect;
        var tweens = scene.Runtime.Tweens;

        // Made one after the other in one frame: the second starts from what the first set.
        tweens.Fade(screen, 0f, 0f);
        // Starting from 0, half the time gives about 0.5; starting from the original 1, it would
        // stay at 1.
        tweens.Fade(screen, 1f, 0.2f);
        scene.Runtime.StepSeconds(0.1f);
        Assert.InRange(screen.Alpha, 0.3f, 0.7f);

        // A delayed move starts from where the rect stands once its delay is over.
        screen.AnchoredPosition = new Vector2(0, 100);
        tweens.MoveAnchoredY(screen, 0f, 0.2f).SetDelay(0.2f);
        screen.AnchoredPosition = new Vector2(0, 300);
        // After the 0.2 s delay, half the move from 300 gives about 150; from 100 it would be
        // about 50.
        scene.Runtime.StepSeconds(0.3f);
        Assert.InRange(screen.AnchoredPosition.Y, 100f, 200f);
    }
}
