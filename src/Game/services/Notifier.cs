/*
 * Four sample buttons' worth of fixed values funnel into Send, which builds the record and passes
 * it to LocalNotifications.Current. The delay and the repeat travel beside the record as separate
 * arguments, so DueUtc and RepeatMilliseconds keep their defaults here. The samples differ in
 * icon, sound and repeat, and their ids 1 to 4 do not overlap.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Mathematics;

namespace Wobble.Game.Services;

/// <summary>Sample notifications for the development test panel; clears every notification when it starts.</summary>
public sealed class Notifier : Component
{
    protected override void OnFirstFrame() => LocalNotifications.Current.ClearAll();

    public void SendSimpleMessage() => Send(1, 10000, 0, "title1", "message1", Color.FromBytes(255, 0, 0, 255), string.Empty, null);

    public void SendAppIconMessage() => Send(2, 10000, 0, "title3", "message3", Color.FromBytes(0, 0, 255, 255), "app_icon", null);

    public void SendCustomMessage() => Send(3, 10000, 0, "title3", "message3", Color.FromBytes(0, 0, 255, 255), "notify_icon_big", "boing");

    /// <summary>
    /// The one sample with a repeat: 600000 is the first delay and 1800000 the interval, three
    /// times as long.
    /// </summary>
    public void SendLongRepeatMessage() => Send(4, 600000, 1800000, "title_repeat_long", "message_repeat_long", Color.FromBytes(255, 255, 255, 255), string.Empty, null);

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
