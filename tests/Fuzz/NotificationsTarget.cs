/*
 * Gives LocalNotifications arbitrary bytes as its stored schedule, then shows what is due and
 * schedules one more reminder. Nothing is caught here, so an exception reaches the caller as a
 * finding.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Services;

namespace Wobble.Fuzz;

/// <summary>The reminders' schedule file read, shown when due and written back, as a run does.</summary>
public static class NotificationsTarget
{
    public static void Run(string scratch, byte[] bytes)
    {
        var root = Path.Combine(scratch, "notifications");
        var data = Path.Combine(root, "data");
        Directory.CreateDirectory(data);
        // Written before the runtime and the reminders exist, so the input is in place whenever
        // they read it.
        File.WriteAllBytes(Path.Combine(data, LocalNotifications.FileName), bytes);
        using var runtime = new Runtime(new AppInfo
        {
            ProductName = "Fuzz",
            Identifier = "com.example.fuzz",
            Version = "0.0.0",
            DataDirectory = data,
            CacheDirectory = Path.Combine(root, "cache"),
            AssetsDirectory = Path.Combine(root, "assets"),
            Seed = 1,
            IsHeadless = true,
        });
        runtime.Logger.EchoToStandardError = false;
        var reminders = new LocalNotifications { UseDesktop = false };
        runtime.AddSystem(reminders);
        // With a fixed clock, what ShowDue finds due does not change with the day of the run.
        reminders.UtcNow = () => new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);
        reminders.ShowDue();
        reminders.Schedule(new Notification { Id = 1, Title = "t", Message = "m" }, 1000, 0);
    }
}
