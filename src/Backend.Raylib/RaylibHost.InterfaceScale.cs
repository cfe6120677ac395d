using Raylib_cs;

namespace Wobble.Backend;

/// <summary>
/// The window follows the interface scale: the screens already fill the window they are given, so a
/// larger interface needs a larger window. A window the player placed in an earlier run keeps its
/// size at start; a later change of the scale (the settings, or the window moving to a monitor of
/// another scale) sizes it anew. Fullscreen and maximised windows are left as they are.
/// </summary>
public sealed partial class RaylibHost
{
    private float _appliedInterfaceScale = float.NaN;

    private void FollowInterfaceScale()
    {
        // The game puts the player's stored choice into effect on its first frame: from then on a change is one.
        if (!_settings.FollowInterfaceScale || _runtime.Time.FrameCount < 3)
        {
            return;
        }
        var scale = _runtime.Ui.InterfaceScale;
        if (scale == _appliedInterfaceScale)
        {
            return;
        }
        var first = float.IsNaN(_appliedInterfaceScale);
        var before = _appliedInterfaceScale;
        _appliedInterfaceScale = scale;
        if (first && (_settings.Position is not null || scale <= 1f))
        {
            return;
        }
        if (!first && before <= 1f && scale <= 1f)
        {
            // Below 100 % the interface shrinks inside the window, which keeps its size.
            return;
        }
        if (_windowed is not null || Raylib.IsWindowState(ConfigFlags.MaximizedWindow) || Raylib.IsWindowFullscreen())
        {
            return;
        }
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (width, height) = WindowFit.Scaled(WindowSettings.DesignedWidth, WindowSettings.DesignedHeight, scale, monitorWidth, monitorHeight);
        if (width == Raylib.GetScreenWidth() && height == Raylib.GetScreenHeight())
        {
            return;
        }
        _runtime.Logger.Info($"Window: {width} x {height} for an interface scale of {scale:0.##}");
        Raylib.SetWindowSize(width, height);
        // Grown from its top left corner, it may now hang over the monitor's edge.
        var corner = Raylib.GetMonitorPosition(monitor);
        var at = Raylib.GetWindowPosition();
        var (_, _, place) = WindowFit.Fit(width, height, ((int)at.X, (int)at.Y), (int)corner.X, (int)corner.Y, monitorWidth, monitorHeight);
        if (place is { } position && (position.X != (int)at.X || position.Y != (int)at.Y))
        {
            Raylib.SetWindowPosition(position.X, position.Y);
        }
        _runtime.Input.WindowSize = new System.Numerics.Vector2(width, height);
    }
}
