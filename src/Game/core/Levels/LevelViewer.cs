using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Logging;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Rendering;

namespace Wobble.Game.Core.Levels;

/// <summary>
/// Keeps the level view in step with its file: once a second it looks at the file's write time and,
/// when the file changed, reads it again; a good file is shown at once, a refused one leaves the last
/// good version up with the reason on screen. It carries the view's free camera.
/// </summary>
[RunsWhileEditing]
public sealed class LevelViewer : Component
{
    /// <summary>Seconds between two looks at the file.</summary>
    public const float WATCH_INTERVAL = 1f;

    private string _path = string.Empty;
    private string _scene = string.Empty;
    private DateTime _writeTime;
    private double _nextLook;
    private LevelData? _loaded;

    /// <summary>The file shown, its full path.</summary>
    public string FilePath => _path;

    /// <summary>Why the file was last refused; null while it reads well.</summary>
    public string? Refusal { get; private set; }

    /// <summary>The level on show; null until a version of the file has been read well.</summary>
    public LevelData? Level { get; private set; }

    /// <summary>Times the view has been built from the file.</summary>
    public int Builds { get; private set; }

    public FreeCamera? Camera { get; private set; }

    internal void Watch(string path, string scene)
    {
        _path = path;
        _scene = scene;
        _writeTime = WriteTime();
        var camera = Owner.Runtime.CreateObject("ViewCamera", Node);
        camera.AddComponent<CameraView>().FieldOfView = 55f;
        Camera = camera.AddComponent<FreeCamera>();
    }

    /// <summary>Reads the file; on a refusal keeps the reason and answers null.</summary>
    internal LevelData? Read()
    {
        string? text;
        try
        {
            text = File.ReadAllText(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            text = null;
        }
        try
        {
            var level = LevelFileReader.Read(Path.GetFileName(_path), text);
            Refusal = null;
            return level;
        }
        catch (LevelFileError error)
        {
            Refusal = error.Message;
            Log.Error("Level refused: " + error.Message);
            return null;
        }
    }

    /// <summary>The level read by the last look, if the look asked for a rebuild.</summary>
    internal LevelData? TakeLoaded()
    {
        var level = _loaded;
        _loaded = null;
        return level;
    }

    internal void Shown(LevelData level)
    {
        if (Level is null)
        {
            Camera?.LookAtStart(level.Spawn);
        }
        Level = level;
        Builds++;
    }

    protected override void OnFrame()
    {
        var now = Runtime.Time.UnscaledTime;
        if (now < _nextLook)
        {
            return;
        }
        _nextLook = now + WATCH_INTERVAL;
        var time = WriteTime();
        if (time == _writeTime)
        {
            return;
        }
        _writeTime = time;
        if (Read() is { } level)
        {
            _loaded = level;
            Runtime.Scenes.Load(_scene);
        }
    }

    private DateTime WriteTime()
    {
        try
        {
            return File.GetLastWriteTimeUtc(_path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return default;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        var width = Runtime.Input.WindowSize.X;
        gui.FontSize = 16;
        gui.Color = Color.White;
        gui.Label(new RectF(10, 8, width - 20, 22), $"Level view: {Path.GetFileName(_path)} (saving the file shows it again)");
        gui.Color = new Color(1, 1, 1, 0.75f);
        gui.Label(new RectF(10, 30, width - 20, 22), "WASD move, Q/E down/up, drag or arrows look, Shift faster");
        if (Refusal is not { } refusal)
        {
            return;
        }
        gui.Color = Color.FromHex("#FF3030");
        gui.Label(new RectF(10, Runtime.Input.WindowSize.Y - 86, width - 20, 22), Level is null ? "The file is refused:" : "The file is refused; showing the last good version:");
        gui.Label(new RectF(10, Runtime.Input.WindowSize.Y - 62, width - 20, 52), refusal);
    }
}
