using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Wobble.Engine.Tests.Ui;

/// <summary>A test runtime with the shipped font, an empty scene, an event system and one canvas.</summary>
public sealed class UiScene : IDisposable
{
    private readonly TestRuntime _test;

    public UiScene(float windowWidth = 1080, float windowHeight = 1920, bool eventSystem = true)
    {
        _test = new TestRuntime(assets: Path.Combine(AppContext.BaseDirectory, "assets")).WithEmptyScene();
        Runtime.Input.WindowSize = new Vector2(windowWidth, windowHeight);
        if (eventSystem)
        {
            EventSystem.EnsureExists(Runtime);
        }
        Canvas = UiFactory.CreateCanvas(Runtime, "Canvas");
    }

    public Runtime Runtime => _test.Runtime;

    public Canvas Canvas { get; }

    public Node Root => Canvas.Node;

    public List<UiDrawCommand> Commands => Runtime.Draw.UiCommands;

    /// <summary>A fixed-size element placed by its centre in canvas units from the canvas's top left (y down).</summary>
    public static UiRect At(UiRect rect, float x, float y, float width, float height) =>
        rect.Place(new Vector2(0, 1), new Vector2(0.5f), new Vector2(x, -y), new Vector2(width, height));

    /// <summary>Press and release at window pixels, one frame each.</summary>
    public void Tap(Vector2 at) => Tap(at, at);

    public void Tap(Vector2 down, Vector2 up)
    {
        Runtime.Input.QueuePointer(down, true);
        Runtime.Step();
        Runtime.Input.QueuePointer(up, false);
        Runtime.Step();
    }

    public void Dispose() => _test.Dispose();
}
