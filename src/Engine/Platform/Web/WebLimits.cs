namespace Wobble.Engine.Platform;

/// <summary>The caps every download is held to.</summary>
public static class WebLimits
{
    /// <summary>Largest text or list body, in bytes (256 KiB).</summary>
    public const int TextMaxBytes = 256 * 1024;

    /// <summary>Largest image body, in bytes (4 MiB).</summary>
    public const int ImageMaxBytes = 4 * 1024 * 1024;

    /// <summary>Largest image width and height, in pixels, read from the file's header before decoding.</summary>
    public const int ImageMaxSide = 2048;

    /// <summary>Most pixels a picture may decode to (2 Mi, 8 MiB as RGBA); the shipped ones have under 0.6 Mi.</summary>
    public const int ImageMaxPixels = 2048 * 1024;

    /// <summary>Default time for a whole request, headers and body, in seconds.</summary>
    public const double DefaultTimeoutSeconds = 10;

    /// <summary>Default wall time a headless run's frames may wait for downloads in all, in seconds.</summary>
    public const double DefaultWaitBudgetSeconds = 15;

    /// <summary>How long a failed address is left alone after its first failure, in seconds; it doubles with each further one.</summary>
    public const double FirstBackOffSeconds = 2;

    /// <summary>The longest a failed address is left alone, in seconds.</summary>
    public const double MaxBackOffSeconds = 120;
}
