using Wobble.Engine.Ui;
using Wobble.Game.Templates;
using Wobble.Game.Ui;

namespace Wobble.Game.Tests.Ui;

public sealed class DisplayFaceTests
{
    [Fact]
    public void Label_KeepsTheDisplayFace_OnlyWhileTheFaceHasItsLetters()
    {
        using var f = new GameFixture().WithEmptyScene();
        var canvas = UiFactory.CreateCanvas(f.Runtime, "Canvas");
        var label = UiFactory.CreateText(canvas.Node, "Title", "SETTINGS", 90);
        var face = label.AddComponent<DisplayFace>();
        face.label = label;
        face.display = UiFont.Load(f.Runtime.Assets, UiKit.DISPLAY_FONT, f.Runtime.Logger);
        Assert.NotNull(face.display.Face);
        face.Apply();
        Assert.Same(face.display, label.Font);

        // A language switch to letters the rounded face lacks falls back to the body face by the next draw.
        label.Text = "设置";
        f.Runtime.Step();
        Assert.Null(label.Font);
        label.Text = "EINSTELLUNGEN 3";
        f.Runtime.Step();
        Assert.Same(face.display, label.Font);
    }
}
