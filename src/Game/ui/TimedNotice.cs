using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;
using Wobble.Engine.Ui;
using static Wobble.Game.Templates.GameScreens;
using static Wobble.Game.Templates.UiKit;

namespace Wobble.Game.Ui;

/// <summary>
/// A title and a line over the scene for a while, in the interface's own faces and language, surviving
/// scene loads so the message stays readable while the game goes on. The line shrinks and breaks to
/// stay inside the window (a folder's path can be long).
/// </summary>
public abstract class TimedNotice : Component
{
    /// <summary>Over the screens and popups, under the clip toast.</summary>
    public const int SORT_ORDER = 84;

    private double _until;
    private Canvas? _canvas;
    private UiText? _title;
    private UiText? _line;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Runtime.Time.UnscaledTime <= _until;

    /// <summary>The title and the line as shown (empty before the first frame).</summary>
    public string ShownTitle => _title?.Text ?? string.Empty;

    public string ShownLine => _line?.Text ?? string.Empty;

    /// <summary>The title's key in the language tables.</summary>
    protected abstract string TitleKey { get; }

    /// <summary>The line, in the player's language (names and paths as they are).</summary>
    protected abstract string Line { get; }

    protected abstract Color TitleColor { get; }

    /// <summary>How far the box's centre is below the top of the interface, in canvas units: under the level
    /// bar. The save and settings notices share the place; both at once would need an unwritable data
    /// folder and a bad settings file.</summary>
    protected virtual float Below => 345;

    /// <summary>Makes a notice of type <typeparamref name="T"/> that shows for <paramref name="seconds"/>.</summary>
    protected static T Create<T>(Runtime runtime, float seconds) where T : TimedNotice, new()
    {
        var host = runtime.CreateObject(typeof(T).Name);
        host.KeepAcrossSceneLoads();
        var notice = host.AddComponent<T>();
        notice._until = runtime.Time.UnscaledTime + seconds;
        return notice;
    }

    // Built on the first frame, when the language tables are loaded (a notice may be made before).
    protected override void OnFirstFrame()
    {
        _canvas = ColumnCanvas(Runtime, GetType().Name + "Canvas", SORT_ORDER);
        _canvas.Owner.KeepAcrossSceneLoads();
        // Narrow enough to leave the start screen's corner buttons clear.
        var box = Box(_canvas.Node, "Notice", Top, V(0, -Below), V(680, 220), Ink with { A = 0.9f }, 40);
        box.RaycastTarget = false;
        _title = Display(Label(box.Node, "Title", T(TitleKey), Top, V(0, -45), V(630, 64), 44, TitleColor));
        _line = Label(box.Node, "Line", Line, Top, V(0, -140), V(630, 130), 32, Color.White);
        _canvas.Owner.SetActive(IsShowing);
    }

    protected override void OnDestroyed()
    {
        if (_canvas is not null)
        {
            Runtime.Destroy(_canvas.Owner);
        }
    }

    protected override void OnFrame()
    {
        if (_canvas is not null && _canvas.Owner.ActiveSelf != IsShowing)
        {
            _canvas.Owner.SetActive(IsShowing);
        }
    }
}
