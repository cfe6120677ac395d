/*
 * Checks what runs while the game is being edited instead of played. Components that count their
 * handler calls show that only classes marked RunsWhileEditing get frames, and a raised ball shows
 * that physics rests until play begins. A gizmo component shows that wire shapes are drawn in
 * editing alone. The switch between the two modes is the runtime's IsPlaying, which the tests flip
 * between steps.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Physics;
using Wobble.Engine.Rendering;

namespace Wobble.Engine.Tests.Core;

public sealed class EditModeTests
{
    /// <summary>
    /// Counts the calls of each handler. The two subclasses differ only in the attribute, so any
    /// difference in their counts comes from it.
    /// </summary>
    private class Counter : Component
    {
        public int First;
        public int Frames;
        public int After;
        public int Physics;
        public int Gui;

        protected internal override void OnFirstFrame() => First++;

        protected internal override void OnFrame() => Frames++;

        protected internal override void OnAfterFrame() => After++;

        protected internal override void OnPhysicsStep() => Physics++;

        protected internal override void OnGui(ImmediateGui gui) => Gui++;
    }

    private sealed class PlayOnly : Counter;

    [RunsWhileEditing]
    private sealed class EditorTool : Counter;

    private sealed class Marker : Component, IEditorGizmos
    {
        public void DrawGizmos(DrawList draw) => draw.AddWireSphere(Node.Position, 0.3f, Color.Cyan);
    }

    [Fact]
    public void WhileEditing_OnlyMarkedClassesRun_AndPhysicsStandsStill_UntilPlayBegins()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        // Set before the components exist, so that their first frame is already held back.
        rt.IsPlaying = false;
        var play = rt.CreateObject("play").AddComponent<PlayOnly>();
        var tool = rt.CreateObject("tool").AddComponent<EditorTool>();
        var ball = rt.CreateObject("ball");
        ball.Node.Position = new Vector3(0, 5, 0);
        ball.AddComponent<Body>();
        ball.AddComponent<SphereVolume>();

        rt.Step(30);
        Assert.Equal((0, 0, 0, 0, 0), (play.First, play.Frames, play.After, play.Physics, play.Gui));
        // The tuple runs first, frames, after, physics, gui. The fourth is 0 even for the marked
        // class, because no physics steps are taken while editing.
        Assert.Equal((1, 30, 30, 0, 30), (tool.First, tool.Frames, tool.After, tool.Physics, tool.Gui));
        // Exact equality is meant: a single step of gravity would already have moved the ball.
        Assert.Equal(5f, ball.Node.Position.Y);

        // The waiting first frame comes as soon as the game plays.
        rt.IsPlaying = true;
        rt.Step(30);
        Assert.Equal(1, play.First);
        // Frames missed while editing are not made up: 30 steps give 30 calls, not 60.
        Assert.Equal(30, play.Frames);
        Assert.True(play.Physics > 0);
        Assert.True(ball.Node.Position.Y < 5f);
    }

    [Fact]
    public void Gizmos_AreDrawnOnlyWhileEditing_AndOnlyForLiveComponents()
    {
        using var t = new TestRuntime().WithEmptyScene();
        var rt = t.Runtime;
        var shown = rt.CreateObject("shown");
        shown.Node.Position = new Vector3(1, 2, 3);
        shown.AddComponent<Marker>();
        var hidden = rt.CreateObject("hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);

        // The runtime is playing here, so even the live marker must draw nothing.
        rt.Step();
        Assert.Empty(rt.Draw.WireSpheres);

        rt.IsPlaying = false;
        rt.Step();
        // Single also covers the inactive object, whose marker would add a second sphere.
        var wire = Assert.Single(rt.Draw.WireSpheres);
        Assert.Equal(new WireSphereDraw(new Vector3(1, 2, 3), 0.3f, Color.Cyan), wire);
    }
}
