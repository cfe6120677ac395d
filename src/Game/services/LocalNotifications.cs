using System.Diagnostics;
using System.Text.Json;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;

namespace Wobble.Game.Services;

/// <summary>
/// The desktop's local-notification layer: the schedule is kept in a file in the data folder, and a
/// notification that falls due while the game runs is shown on the desktop (through notify-send where
/// the desktop has it) or else written to the log.
/// </summary>
public sealed class LocalNotifications : EngineSystem
{
    /// <summary>The schedule's file name in the data folder.</summary>
    public const string FileName = "notifications.json";

    private const float CheckIntervalSeconds = 5f;

    private readonly List<Notification> _scheduled = new();
    private float _sinceCheck;
    private bool _loaded;

    /// <summary>Notifications shown in this run (tests read it).</summary>
    public List<Notification> Shown { get; } = new();

    /// <summary>The clock; tests replace it.</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    /// <summary>When false, due notifications are only logged (headless runs and tests).</summary>
    public bool UseDesktop { get; set; } = true;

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
            return runtime.GetSystem<LocalNotifications>() ??
                   runtime.AddSystem(new LocalNotifications { UseDesktop = !runtime.App.IsHeadless });
        }
    }

    /// <summary>Clears every notification of the app.</summary>
    public void ClearAll()
    {
        EnsureLoaded();
        _scheduled.Clear();
        Save();
    }

    /// <summary>Schedules a notification first due after <paramref name="delayMilliseconds"/>, repeating every <paramref name="intervalMilliseconds"/> (0: once).</summary>
    public void Schedule(Notification notification, long delayMilliseconds, long intervalMilliseconds)
    {
        EnsureLoaded();
        _scheduled.RemoveAll(n => n.Id == notification.Id);
        _scheduled.Add(notification with
        {
            DueUtc = UtcNow().AddMilliseconds(delayMilliseconds),
            RepeatMilliseconds = intervalMilliseconds,
        });
        Save();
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
        if (UseDesktop && TryNotifySend(notification))
        {
            return;
        }
        Log.Info($"Notification: {notification.Title}: {notification.Message}");
    }

    private static bool TryNotifySend(Notification notification)
    {
        try
        {
            var start = new ProcessStartInfo("notify-send") { UseShellExecute = false };
            start.ArgumentList.Add("--");
            start.ArgumentList.Add(notification.Title);
            start.ArgumentList.Add(notification.Message);
            using var process = Process.Start(start);
            return process is not null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return false;
        }
    }

    private void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        if (!File.Exists(FilePath))
        {
            return;
        }
        try
        {
            var stored = JsonSerializer.Deserialize<List<Notification>>(File.ReadAllText(FilePath));
            if (stored is not null)
            {
                foreach (var notification in stored)
                {
                    if (notification is not null && Usable(notification))
                    {
                        _scheduled.Add(notification);
                    }
                    else
                    {
                        Log.Warning($"Notifications: {FilePath} holds a notification that cannot be used; it is left out");
                    }
                }
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException)
        {
            Log.Warning($"Notifications: {FilePath} could not be read ({ex.Message}); the schedule starts empty");
        }
    }

    private void Save()
    {
        if (!Runtime.Store.WritesEnabled)
        {
            return;
        }
        try
        {
            AtomicFile.WriteAllText(FilePath, JsonSerializer.Serialize(_scheduled, new JsonSerializerOptions { WriteIndented = true }));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Notifications: could not write {FilePath}: {ex.Message}");
        }
    }

}
