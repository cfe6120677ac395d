using Wobble.Engine.Core;
using Wobble.Engine.Ui;

namespace Zellhub;

/// <summary>The dialog's star row: a press lights the stars up to the one pressed and reports the rating.</summary>
public sealed class StarsManager : Component
{
    [ThreadStatic]
    private static Action<int>? s_onNewrating;

    /// <summary>The stars in rating order, each carrying a graphic whose alpha shows it lit.</summary>
    public SceneObject[] stars = [];

    /// <summary>Raised with the 0-based index of the star pressed.</summary>
    public static event Action<int>? onNewratingEvent
    {
        add => s_onNewrating += value;
        remove => s_onNewrating -= value;
    }

    protected override void OnCreated()
    {
        foreach (var star in stars)
        {
            SetColorAlpha(star, 0f);
        }
    }

    /// <summary>Keeps the colour of the graphic on <paramref name="obj"/> and gives it <paramref name="alpha"/>.</summary>
    public static void SetColorAlpha(SceneObject obj, float alpha)
    {
        if (obj.GetComponent<UiGraphic>() is { } graphic)
        {
            var c = graphic.Color;
            graphic.Color = new Wobble.Engine.Mathematics.Color(c.R, c.G, c.B, alpha);
        }
    }

    /// <summary>Star <paramref name="num"/> (0-based) was pressed.</summary>
    public void OnClicked(int num)
    {
        for (var i = 0; i < stars.Length; i++)
        {
            SetColorAlpha(stars[i], i <= num ? 1f : 0f);
        }
        s_onNewrating?.Invoke(num);
    }
}
