using Wobble.Game.Core;

namespace Wobble.Game.Ui;

/// <summary>The level scene's screen manager: finds, shows and hides its screens.</summary>
[Wobble.Engine.Core.FirstFrameOrder(-100)]
public sealed class GUIController : Singleton<GUIController>
{
    private readonly List<GUIScreen> screens = new();

    protected override void OnCreated()
    {
        Instance = this;
        Owner.CollectInChildren(screens, includeInactive: true);
    }

    /// <summary>The screen whose class is exactly <typeparamref name="T"/>, or null.</summary>
    public T? FoundScreen<T>() where T : GUIScreen
    {
        foreach (var screen in screens)
        {
            if (screen.GetType() == typeof(T) && !screen.IsDestroyed)
            {
                return (T)screen;
            }
        }
        return null;
    }
}
