using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Ui;

/// <summary>
/// A title and one line over the scene for a while, surviving scene loads so the message stays
/// readable while the game goes on.
/// </summary>
public abstract class TimedNotice : Component
{
    private double _until;

    /// <summary>True while the notice is on screen.</summary>
    public bool IsShowing => Runtime.Time.UnscaledTime <= _until;

    protected abstract string Title { get; }

    protected abstract string Line { get; }

    protected abstract Color TitleColor { get; }

    /// <summary>Top of the title, in interface pixels.</summary>
    protected abstract float Top { get; }

    /// <summary>Makes a notice of type <typeparamref name="T"/> that shows for <paramref name="seconds"/>.</summary>
    protected static T Create<T>(Runtime runtime, float seconds) where T : TimedNotice, new()
    {
        var host = runtime.CreateObject(typeof(T).Name);
        host.KeepAcrossSceneLoads();
        var notice = host.AddComponent<T>();
        notice._until = runtime.Time.UnscaledTime + seconds;
        return notice;
    }

    protected override void OnGui(ImmediateGui gui)
    {
        if (!IsShowing)
        {
            return;
        }
        var width = Runtime.Input.WindowSize.X;
        gui.FontSize = 20;
        gui.Color = TitleColor;
        gui.Label(new RectF(12, Top, width - 24, 24), Title);
        gui.FontSize = 14;
        gui.Color = Color.White;
        gui.Label(new RectF(12, Top + 26, width - 24, 20), Line);
    }
}
