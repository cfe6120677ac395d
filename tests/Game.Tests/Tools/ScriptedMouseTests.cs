/*
 * Plays a mouse script against a canvas and checks what arrives. An image stretched over the
 * canvas carries DragLog, which records pointer calls as text in the order they come, while the
 * test loop collects drops and the paste from the runtime's input after each step.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using Wobble.Game.Tools;

namespace Wobble.Game.Tests.Tools;

/// <summary>A script's mouse reaches the interface the way a player's does: presses, drags and drops.</summary>
public sealed class ScriptedMouseTests
{
    private sealed class DragLog : Component, IPointerDownHandler, IPointerDragHandler
    {
        public List<string> Events { get; } = new();

        public void OnPointerDown(PointerEvent pointer) => Events.Add(FormattableString.Invariant($"down {pointer.Position.X},{pointer.Position.Y}"));

        public void OnBeginDrag(PointerEvent pointer) => Events.Add("begin");

        public void OnDrag(PointerEvent pointer) => Events.Add(FormattableString.Invariant($"drag {pointer.Position.X},{pointer.Position.Y}"));

        public void OnEndDrag(PointerEvent pointer) => Events.Add(FormattableString.Invariant($"end {pointer.Position.X},{pointer.Position.Y}"));
    }

    [Fact]
    public void DownMoveUp_DragsWhatIsUnderThePointer_AndDropAndPasteArriveAsEvents()
    {
        using var f = new GameFixture().WithEmptyScene();
        EventSystem.EnsureExists(f.Runtime);
        var canvas = UiFactory.CreateCanvas(f.Runtime, "Canvas");
        var area = UiFactory.CreateImage(canvas.Node, "Area", Color.White);
        area.Rect.Stretch();
        var log = area.AddComponent<DragLog>();
        // The clipboard is filled before the script runs, since the paste action takes its text
        // from there.
        f.Runtime.Input.WriteClipboard("level text");
        var (script, error) = InputScript.Parse("down:200,400@0.1 move:260,400@0.2 move:300,450@0.3 up:300,450@0.4 drop:some/level.json@0.5 paste@0.5");
        Assert.Null(error);
        ScriptedInput.Attach(f.Runtime, script!);
        var dropped = new List<string>();
        string? pasted = null;
        // The 60 steps have to reach past the script's last actions at 0.5 s.
        for (var i = 0; i < 60; i++)
        {
            f.Runtime.Step();
            f.Runtime.Input.TakeDrops(dropped);
            // Keeps the first paste and stops asking once there is one.
            pasted ??= f.Runtime.Input.TakePaste();
        }
        // The press alone starts no drag: "begin" comes with the first move, followed by a drag at
        // that same point.
        Assert.Equal(["down 200,400", "begin", "drag 260,400", "drag 300,450", "end 300,450"], log.Events);
        // The script names a relative path, but the drop arrives as a full one.
        Assert.Equal([Path.GetFullPath("some/level.json")], dropped);
        Assert.Equal("level text", pasted);
    }
}
