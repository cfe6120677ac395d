using Wobble.Engine.Mathematics;

namespace Wobble.Game.Services;

/// <summary>A scheduled local notification as the game hands it to the notification layer.</summary>
public sealed record Notification
{
    public int Id { get; init; }

    public required string Title { get; init; }

    public required string Message { get; init; }

    /// <summary>When it is first due, in UTC.</summary>
    public DateTime DueUtc { get; init; }

    /// <summary>Repeat interval in milliseconds; 0 for a one-off notification.</summary>
    public long RepeatMilliseconds { get; init; }

    public Color BackgroundColor { get; init; } = Color.White;

    public bool Sound { get; init; } = true;

    public bool Vibrate { get; init; } = true;

    public bool Lights { get; init; } = true;

    public string LargeIcon { get; init; } = string.Empty;

    public string? SoundName { get; init; }

    public string Channel { get; init; } = "default";

    /// <summary>Handed to the desktop's user scheduler, which shows it; the game then does not show it itself.</summary>
    public bool Handed { get; init; }
}
