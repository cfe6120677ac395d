/*
 * Checks the order in which interface elements are drawn, the alpha and clip they are drawn with,
 * and that the pointer goes to what is on top. Each test builds a tree in a UiScene, runs a frame
 * so that the draw commands are collected, and compares them with Ui.Raycast or with expected
 * values. Changes to the tree show up in the commands after another Step, so tests step again
 * before they read.
 */
using System.Numerics;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

public sealed class DrawOrderTests
{
    /// <summary>
    /// Lists the element names in draw order, back to front. Each command must have a source, as
    /// the name is read from it.
    /// </summary>
    private static List<string> Sources(UiScene scene)
    {
        var names = new List<string>();
        foreach (var command in scene.Commands)
        {
            names.Add(command.Source!.Name);
        }
        return names;
    }

    [Fact]
    public void LaterSiblings_DrawOver_EarlierOnes_AndTakeThePointerFirst()
    {
        using var scene = new UiScene();
        var back = UiFactory.CreateImage(scene.Root, "Back", Color.Red);
        var front = UiFactory.CreateImage(scene.Root, "Front", Color.Blue);
        var child = UiFactory.CreateImage(back.Node, "BackChild", Color.Green);
        scene.Runtime.Step();
        Assert.Equal(["Back", "BackChild", "Front"], Sources(scene));
        // The images overlap at the canvas centre, so the pointer goes to the one drawn last.
        Assert.Same(front, scene.Runtime.Ui.Raycast(new Vector2(540, 960)));

        front.Node.SetAsFirstSibling();
        scene.Runtime.Step();

        Assert.Equal(["Front", "Back", "BackChild"], Sources(scene));
        Assert.Same(child, scene.Runtime.Ui.Raycast(new Vector2(540, 960)));
    }

    [Fact]
    public void Canvases_DrawBySortOrder_ThenHierarchy_AndHiddenOnesDrawNothing()
    {
        using var scene = new UiScene();
        // The popup is created first but has the highest sort order, so it must still be drawn
        // last.
        var popup = UiFactory.CreateCanvas(scene.Runtime, "Popup", sortOrder: 5);
        UiFactory.CreateImage(popup.Node, "PopupPanel", Color.White);
        var later = UiFactory.CreateCanvas(scene.Runtime, "Later");
        UiFactory.CreateImage(later.Node, "LaterPanel", Color.White);
        UiFactory.CreateImage(scene.Root, "MainPanel", Color.White);
        scene.Runtime.Step();
        Assert.Equal(["MainPanel", "LaterPanel", "PopupPanel"], Sources(scene));

        // Covers two ways of hiding: a disabled canvas and an inactive object.
        popup.Enabled = false;
        later.Node.Find("LaterPanel")!.Owner.SetActive(false);
        scene.Runtime.Step();
        Assert.Equal(["MainPanel"], Sources(scene));
    }

    [Fact]
    public void Alpha_MultipliesDownTheTree_WithGroupsAndColours()
    {
        using var scene = new UiScene();
        var screen = UiFactory.CreateRect(scene.Root, "Screen");
        var panel = UiFactory.CreateImage(screen.Node, "Panel", new Color(1, 1, 1, 0.8f));
        var label = UiFactory.CreateText(panel.Node, "Label", "Hi", color: new Color(1, 0, 0, 0.5f));
        panel.AddComponent<UiGroup>().Alpha = 0.5f;

        screen.Alpha = 0.5f;
        scene.Runtime.Step();

        // The screen's 0.5 and the group's 0.5 multiply to 0.25, and each element applies its own
        // colour to that. The panel's 0.8 is not passed on to the label.
        Assert.Equal(0.8f * 0.25f, scene.Commands[0].Color.A, 4);
        Assert.Equal(0.5f * 0.25f, scene.Commands[1].Color.A, 4);
        Assert.Equal(label, scene.Commands[1].Source);

        screen.Alpha = 0;
        scene.Runtime.Step();
        Assert.Empty(scene.Commands);
    }

    [Fact]
    public void ScrollView_ClipsItsContent_AndTheClipStopsThePointer()
    {
        using var scene = new UiScene();
        // Forty lines make the text taller than the 400 unit viewport, which the clip checks
        // depend on.
        var view = UiFactory.CreateScrollText(scene.Root, "Terms", string.Join("\n", Enumerable.Repeat("line", 40)), out var text);
        UiScene.At(view.GetComponent<UiRect>()!, 540, 960, 800, 400);
        var below = UiFactory.CreateImage(scene.Root, "Below", Color.White);
        // Being the first sibling puts this image behind the scroll view, so it can take the
        // pointer only where the text does not.
        below.Node.SetAsFirstSibling();
        UiScene.At(below.Rect, 540, 1400, 800, 200);
        text.RaycastTarget = true;
        scene.Runtime.Step();

        Assert.True(text.Rect.Size.Y > 400);
        // The viewport is centred at (540, 960), so its corner is at 540 - 400 = 140 and 960 - 200
        // = 760.
        var clip = new RectF(140, 760, 800, 400);
        foreach (var command in scene.Commands)
        {
            if (command.Source == text)
            {
                Assert.True(command.HasClip);
                Assert.Equal(clip, command.Clip);
            }
        }
        // The text runs on below the viewport, over "Below", but only the viewport's part takes the pointer.
        Assert.True(text.Rect.WindowRect.Contains(540, 1400));
        Assert.Same(below, scene.Runtime.Ui.Raycast(new Vector2(540, 1400)));
        Assert.Same(text, scene.Runtime.Ui.Raycast(new Vector2(540, 900)));
    }
}
