using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>
/// Shows why a level file was refused, over whatever plays, for a few seconds; it survives the
/// scene loads that follow so the message stays readable while the game goes on.
/// </summary>
public sealed class LevelErrorNotice : Component
{
    public const float SECONDS = 8f;

    [ThreadStatic]
    private static LevelErrorNotice? _current;

    private readonly List<string> _messages = new();
    private double _until;

    /// <summary>Levels refused in a row since the last one that loaded.</summary>
    public int Skips { get; private set; }

    public IReadOnlyList<string> Messages => _messages;

    public static LevelErrorNotice Show(Runtime runtime, string message)
    {
        if (!_current.IsAlive() || _current!.Runtime != runtime)
        {
            var host = runtime.CreateObject("LevelErrorNotice");
            host.KeepAcrossSceneLoads();
            _current = host.AddComponent<LevelErrorNotice>();
        }
        _current._messages.Add(message);
        _current.Skips++;
        _current._until = runtime.Time.UnscaledTime + SECONDS;
        return _current;
    }

    /// <summary>A level loaded: the count of refusals in a row starts again.</summary>
    public static void ClearSkips()
    {
        if (_current.IsAlive())
        {
            _current!.Skips = 0;
        }
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (Runtime.Time.UnscaledTime > _until)
        {
            return;
        }
        gui.Color = Color.FromHex("#FF3030");
        gui.FontSize = 16;
        var y = Runtime.Input.WindowSize.Y - 30f * _messages.Count - 20f;
        foreach (var message in _messages)
        {
            gui.Label(new RectF(12, y, Runtime.Input.WindowSize.X - 24, 28), message);
            y += 30f;
        }
    }
}
