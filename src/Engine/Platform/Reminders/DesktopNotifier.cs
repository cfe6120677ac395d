namespace Wobble.Engine.Platform;

/// <summary>
/// Shows a notification on the desktop through notify-send, or else the freedesktop notification
/// service on the session bus (through busctl); both started without a shell, off the main thread.
/// </summary>
public sealed class DesktopNotifier
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    public DesktopNotifier(string appName, string? notifySend = "notify-send", string? busctl = "busctl")
    {
        AppName = appName;
        NotifySend = notifySend is null ? null : ProcessRunner.Find(notifySend);
        Busctl = busctl is null ? null : ProcessRunner.Find(busctl);
    }

    public string AppName { get; }

    /// <summary>The notify-send found, or null.</summary>
    public string? NotifySend { get; }

    /// <summary>The busctl found, or null.</summary>
    public string? Busctl { get; }

    /// <summary>True when the desktop offers a way to show notifications.</summary>
    public bool IsAvailable => NotifySend is not null || Busctl is not null;

    /// <summary>The program and arguments that show one notification, or null when there is no way.</summary>
    public (string Program, List<string> Arguments)? Command(string title, string message)
    {
        if (NotifySend is not null)
        {
            return (NotifySend, ["--app-name", AppName, "--", title, message]);
        }
        if (Busctl is not null)
        {
            return (Busctl, ["--user", "call", "org.freedesktop.Notifications", "/org/freedesktop/Notifications",
                "org.freedesktop.Notifications", "Notify", "susssasa{sv}i", AppName, "0", string.Empty, title, message, "0", "0", "8000"]);
        }
        return null;
    }

    /// <summary>Hands the notification on; false when the desktop has no way to show it.</summary>
    public bool Show(string title, string message)
    {
        if (Command(title, message) is not { } command)
        {
            return false;
        }
        _ = Task.Run(() => ProcessRunner.Run(command.Program, command.Arguments, TimeLimit));
        return true;
    }
}
