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
    private string _title = string.Empty;
    private readonly List<string> _lines = new();
    private string? _wrappedFor;
    private int _wrappedAt;

    /// <summary>A glyph's width as a share of the font size, near enough to break lines.</summary>
    private const float GLYPH_WIDTH = 0.56f;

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
        _title = $"Level view: {Path.GetFileName(path)} (saving the file shows it again)";
        _writeTime = WriteTime();
        var camera = Owner.Runtime.CreateObject("ViewCamera", Node);
        camera.AddComponent<CameraView>().FieldOfView = 55f;
        Camera = camera.AddComponent<FreeCamera>();
    }

    /// <summary>Reads the file; on a refusal keeps the reason and answers null.</summary>
    internal LevelData? Read()
    {
        try
        {
            var level = LevelFileReader.ReadFile(Path.GetFileName(_path), _path);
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
        gui.Label(new RectF(10, 8, width - 20, 22), _title);
        gui.Color = new Color(1, 1, 1, 0.75f);
        gui.Label(new RectF(10, 30, width - 20, 22), "WASD move, Q/E down/up, drag or arrows look, Shift faster");
        if (Refusal is not { } refusal)
        {
            return;
        }
        // Labels do not wrap: break the reason into lines that fit the window.
        var perLine = Math.Max(20, (int)((width - 20) / (gui.FontSize * GLYPH_WIDTH)));
        if (refusal != _wrappedFor || perLine != _wrappedAt)
        {
            Wrap(refusal, perLine, _lines);
            _wrappedFor = refusal;
            _wrappedAt = perLine;
        }
        gui.Color = Color.FromHex("#FF3030");
        var y = Runtime.Input.WindowSize.Y - 22f * (_lines.Count + 1) - 12f;
        gui.Label(new RectF(10, y, width - 20, 22), Level is null ? "The file is refused:" : "The file is refused; showing the last good version:");
        foreach (var line in _lines)
        {
            y += 22f;
            gui.Label(new RectF(10, y, width - 20, 22), line);
        }
    }

    /// <summary>Breaks <paramref name="text"/> at spaces into lines of at most <paramref name="perLine"/> characters.</summary>
    public static void Wrap(string text, int perLine, List<string> into)
    {
        into.Clear();
        var start = 0;
        while (text.Length - start > perLine)
        {
            var cut = text.LastIndexOf(' ', start + perLine, perLine);
            if (cut <= start)
            {
                cut = start + perLine;
            }
            into.Add(text[start..cut].TrimEnd());
            start = cut;
            while (start < text.Length && text[start] == ' ')
            {
                start++;
            }
        }
        into.Add(text[start..]);
    }
}
