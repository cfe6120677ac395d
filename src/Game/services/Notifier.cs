using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Services;

/// <summary>
/// Sample notifications for the development test panel. When it starts it clears the samples an
/// earlier run left, and only those: the player's reminder stays.
/// </summary>
public sealed class Notifier : Component
{
    /// <summary>The samples' ids run from here, clear of the reminder's (1 to 3) and of the free ids.</summary>
    public const int FIRST_SAMPLE_ID = 101;

    /// <summary>How many samples there are; their ids follow <see cref="FIRST_SAMPLE_ID"/>.</summary>
    public const int SAMPLE_COUNT = 4;

    protected override void OnFirstFrame()
    {
        var notifications = LocalNotifications.Current;
        for (var id = FIRST_SAMPLE_ID; id < FIRST_SAMPLE_ID + SAMPLE_COUNT; id++)
        {
            notifications.Cancel(id);
        }
    }

    public void SendSimpleMessage() => Send(FIRST_SAMPLE_ID, 10000, 0, "title1", "message1", Color.FromBytes(255, 0, 0, 255), string.Empty, null);

    public void SendAppIconMessage() => Send(FIRST_SAMPLE_ID + 1, 10000, 0, "title3", "message3", Color.FromBytes(0, 0, 255, 255), "app_icon", null);

    public void SendCustomMessage() => Send(FIRST_SAMPLE_ID + 2, 10000, 0, "title3", "message3", Color.FromBytes(0, 0, 255, 255), "notify_icon_big", "boing");

    public void SendLongRepeatMessage() => Send(FIRST_SAMPLE_ID + 3, 600000, 1800000, "title_repeat_long", "message_repeat_long", Color.FromBytes(255, 255, 255, 255), string.Empty, null);

    private static void Send(int id, long delay, long repeat, string title, string message, Color color, string largeIcon, string? soundName) =>
        LocalNotifications.Current.Schedule(
            new Notification
            {
                Id = id,
                Title = title,
                Message = message,
                BackgroundColor = color,
                Sound = true,
                Vibrate = true,
                Lights = true,
                LargeIcon = largeIcon,
                SoundName = soundName,
                Channel = "default",
            },
            delay,
            repeat);
}
