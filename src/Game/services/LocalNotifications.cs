using System.Text.Json;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;
using Wobble.Engine.Storage;

namespace Wobble.Game.Services;

/// <summary>
/// The desktop's local-notification layer: the schedule is kept in a file in the data folder, and a
/// notification that falls due while the game runs is shown on the desktop (notify-send or the
/// desktop's notification service) or else written to the log. Where the desktop has a user scheduler,
/// each notification is also handed to it, so that it shows while the game is closed; the scheduler
/// then shows it and the game does not.
/// </summary>
public sealed class LocalNotifications : EngineSystem
{
    /// <summary>The schedule's file name in the data folder.</summary>
    public const string FileName = "notifications.json";

    private const float CheckIntervalSeconds = 5f;

    private readonly List<Notification> _scheduled = new();
    private float _sinceCheck;
    private bool _loaded;
    private bool _writeFailing;

    /// <summary>Notifications shown in this run (tests read it).</summary>
    public List<Notification> Shown { get; } = new();

    /// <summary>The clock; tests replace it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>When false, due notifications are only logged (headless runs and tests).</summary>
    public bool UseDesktop { get; set; } = true;

    /// <summary>Shows notifications on the desktop; null: the log only.</summary>
    public DesktopNotifier? Desktop { get; private init; }

    /// <summary>The desktop's user scheduler; null or unavailable keeps reminders in the file only.</summary>
    public IReminderScheduler? Scheduler { get; private init; }

    /// <summary>Adds the layer to <paramref name="runtime"/> with the desktop's notifier and user scheduler (either may be null).</summary>
    public static LocalNotifications Install(Runtime runtime, DesktopNotifier? desktop, IReminderScheduler? scheduler)
    {
        var layer = runtime.AddSystem(new LocalNotifications
        {
            UseDesktop = !runtime.App.IsHeadless,
            Desktop = desktop,
            Scheduler = scheduler,
        });
        runtime.Logger.Info(scheduler is { IsAvailable: true }
            ? "Notifications: reminders are handed to the user's scheduler and show while the game is closed"
            : $"Notifications: no user scheduler; reminders stay in {FileName} and show only while the game runs");
        return layer;
    }

    public IReadOnlyList<Notification> Scheduled
    {
        get
        {
            EnsureLoaded();
            return _scheduled;
        }
    }

    private string FilePath => Path.Combine(Runtime.App.DataDirectory, FileName);

    /// <summary>The layer of the current runtime, added on first use.</summary>
    public static LocalNotifications Current
    {
        get
        {
            var runtime = Runtime.Require();
            return runtime.GetSystem<LocalNotifications>() ?? Install(runtime, null, null);
        }
    }

    /// <summary>Clears every notification of the app.</summary>
    public void ClearAll()
    {
        EnsureLoaded();
        _scheduled.Clear();
        Save();
        if (Scheduler is { IsAvailable: true } scheduler)
        {
            scheduler.ClearAll();
        }
    }

    /// <summary>Removes the notification of <paramref name="id"/>, if there is one.</summary>
    public void Cancel(int id)
    {
        EnsureLoaded();
        if (_scheduled.RemoveAll(n => n.Id == id) > 0)
        {
            Save();
        }
        if (Scheduler is { IsAvailable: true } scheduler)
        {
            scheduler.Cancel(id);
        }
    }

    /// <summary>Schedules a notification first due after <paramref name="delayMilliseconds"/>, repeating every <paramref name="intervalMilliseconds"/> (0: once).</summary>
    public void Schedule(Notification notification, long delayMilliseconds, long intervalMilliseconds)
    {
        EnsureLoaded();
        _scheduled.RemoveAll(n => n.Id == notification.Id);
        var handed = false;
        if (Scheduler is { IsAvailable: true } scheduler)
        {
            scheduler.Hand(notification.Id, notification.Title, notification.Message,
                TimeSpan.FromMilliseconds(delayMilliseconds), TimeSpan.FromMilliseconds(intervalMilliseconds));
            handed = true;
        }
        _scheduled.Add(notification with
        {
            DueUtc = UtcNow().AddMilliseconds(delayMilliseconds),
            RepeatMilliseconds = intervalMilliseconds,
            Handed = handed,
        });
        Save();
    }

    /// <summary>Ids given to notifications sent without one start here, clear of the game's own.</summary>
    public const int FIRST_FREE_ID = 1000;

    /// <summary>Schedules a one-off notification after <paramref name="delay"/> under an id of its own.</summary>
    public int SendNotification(TimeSpan delay, Notification notification)
    {
        EnsureLoaded();
        var id = FIRST_FREE_ID;
        foreach (var scheduled in _scheduled)
        {
            id = Math.Max(id, scheduled.Id + 1);
        }
        Schedule(notification with { Id = id }, (long)delay.TotalMilliseconds, 0);
        return id;
    }

    protected override void OnDeferred(float scaledDelta, float unscaledDelta)
    {
        _sinceCheck += unscaledDelta;
        if (_sinceCheck < CheckIntervalSeconds)
        {
            return;
        }
        _sinceCheck = 0;
        ShowDue();
    }

    /// <summary>Shows every notification that is due now and moves repeating ones on.</summary>
    public void ShowDue()
    {
        EnsureLoaded();
        var now = UtcNow();
        var changed = false;
        for (var i = _scheduled.Count - 1; i >= 0; i--)
        {
            var notification = _scheduled[i];
            if (notification.DueUtc > now)
            {
                continue;
            }
            Show(notification);
            changed = true;
            if (notification.RepeatMilliseconds > 0)
            {
                _scheduled[i] = notification with { DueUtc = NextDue(notification.DueUtc, notification.RepeatMilliseconds, now) };
            }
            else
            {
                _scheduled.RemoveAt(i);
            }
        }
        if (changed)
        {
            Save();
        }
    }

    /// <summary>The first repeat after <paramref name="now"/>, worked out at once: a schedule file with a
    /// repeat of 1 ms and a date years back must not count its way forward one repeat at a time.</summary>
    public static DateTime NextDue(DateTime due, long repeatMilliseconds, DateTime now)
    {
        var periods = Math.Floor((now - due).TotalMilliseconds / repeatMilliseconds) + 1;
        var room = (DateTime.MaxValue - due).TotalMilliseconds;
        var ahead = periods * repeatMilliseconds;
        return ahead < room ? due.AddMilliseconds(ahead) : DateTime.MaxValue;
    }

    /// <summary>What a schedule file can hold that the layer cannot write back or show.</summary>
    private static bool Usable(Notification n) =>
        n.Title is not null && n.Message is not null && n.RepeatMilliseconds >= 0 &&
        float.IsFinite(n.BackgroundColor.R) && float.IsFinite(n.BackgroundColor.G) &&
        float.IsFinite(n.BackgroundColor.B) && float.IsFinite(n.BackgroundColor.A);

    private void Show(Notification notification)
    {
        Shown.Add(notification);
        if (notification.Handed)
        {
            // The user scheduler shows it.
            return;
        }
        if (UseDesktop && Desktop is not null && Desktop.Show(notification.Title, notification.Message))
        {
            return;
        }
        Log.Info($"Notification: {notification.Title}: {notification.Message}");
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        var read = _readAhead?.GetAwaiter().GetResult() is { } ahead && ahead.Stamp == Stamp(FilePath) ? ahead : Read(FilePath);
        _readAhead = null;
        _scheduled.AddRange(read.Scheduled);
        foreach (var warning in read.Warnings)
        {
            Log.Warning(warning);
        }
    }

    private Task<ScheduleFile>? _readAhead;

    /// <summary>
    /// Reads the schedule file on a worker from now on, while the game starts: the serialiser's first
    /// read and write cost the first frame tens of milliseconds. The first use takes what was read,
    /// unless the file changed meanwhile.
    /// </summary>
    public void ReadAhead()
    {
        if (_loaded || _readAhead is not null)
        {
            return;
        }
        var path = FilePath;
        _readAhead = Task.Run(() =>
        {
            var read = Read(path);
            // The first save's serialiser, ready too.
            _ = JsonSerializer.Serialize(read.Scheduled.Count > 0 ? read.Scheduled : [new Notification { Title = "", Message = "" }],
                NotificationJson.Default.ListNotification);
            return read;
        });
    }

    private sealed record ScheduleFile(List<Notification> Scheduled, List<string> Warnings, (long, DateTime)? Stamp);

    private static (long, DateTime)? Stamp(string path)
    {
        var file = new FileInfo(path);
        return file.Exists ? (file.Length, file.LastWriteTimeUtc) : null;
    }

    /// <summary>The usable notifications of the file at <paramref name="path"/>, and what to warn of; touches no runtime.</summary>
    private static ScheduleFile Read(string path)
    {
        var scheduled = new List<Notification>();
        var warnings = new List<string>();
        var stamp = Stamp(path);
        if (stamp is null)
        {
            return new ScheduleFile(scheduled, warnings, stamp);
        }
        try
        {
            var stored = JsonSerializer.Deserialize(File.ReadAllText(path), NotificationJson.Default.ListNotification);
            if (stored is not null)
            {
                foreach (var notification in stored)
                {
                    if (notification is not null && Usable(notification))
                    {
                        scheduled.Add(notification);
                    }
                    else
                    {
                        warnings.Add($"Notifications: {path} holds a notification that cannot be used; it is left out");
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            scheduled.Clear();
            warnings.Clear();
            warnings.Add($"Notifications: {path} could not be read ({ex.Message}); the schedule starts empty");
        }
        return new ScheduleFile(scheduled, warnings, stamp);
    }

    private void Save()
    {
        if (!Runtime.Store.WritesEnabled)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_scheduled, NotificationJson.Default.ListNotification));
            _writeFailing = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A clear and a new schedule both save; one line per unwritable spell is enough.
            if (!_writeFailing)
            {
                Log.Warning($"Notifications: could not write {FilePath}: {ex.Message}");
            }
            _writeFailing = true;
        }
    }

}
