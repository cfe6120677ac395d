namespace Wobble.Backend;

/// <summary>
/// Keeps a window from an earlier run on the screen it opens on: a monitor that has since become
/// smaller or been unplugged must not leave the window larger than the screen or out of reach.
/// </summary>
public static class WindowFit
{
    /// <summary>
    /// The window's size shrunk to the monitor's and, when a position is given, the position moved so
    /// that the whole window lies on the monitor. All values in screen pixels; a monitor of size 0
    /// (not known) changes nothing.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)? Position) Fit(
        int width, int height, (int X, int Y)? position, int monitorX, int monitorY, int monitorWidth, int monitorHeight)
    {
        if (monitorWidth <= 0 || monitorHeight <= 0)
        {
            return (width, height, position);
        }
        width = Math.Min(width, monitorWidth);
        height = Math.Min(height, monitorHeight);
        if (position is not { } at)
        {
            return (width, height, null);
        }
        var x = Math.Clamp(at.X, monitorX, monitorX + monitorWidth - width);
        var y = Math.Clamp(at.Y, monitorY, monitorY + monitorHeight - height);
        return (width, height, (x, y));
    }

    /// <summary>
    /// The window for an interface scale: the designed size times <paramref name="scale"/> (never under
    /// the designed size), shrunk with its shape kept to fit a monitor of the given size (0: not known).
    /// </summary>
    public static (int Width, int Height) Scaled(int width, int height, float scale, int monitorWidth, int monitorHeight)
    {
        var factor = float.IsFinite(scale) ? MathF.Max(1f, scale) : 1f;
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            factor = MathF.Min(factor, MathF.Min(monitorWidth / (float)width, monitorHeight / (float)height));
        }
        return ((int)MathF.Round(width * factor), (int)MathF.Round(height * factor));
    }
}
