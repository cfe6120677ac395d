using System.Collections.Concurrent;
using System.Globalization;
using System.Text;

namespace Wobble.Engine.Platform;

/// <summary>
/// Hands reminders to the user's systemd as transient timers (<c>systemd-run --user</c>), which show
/// them through the desktop notifier's command even after the game has closed. Every program is
/// started without a shell; the commands run in order on a worker thread, each within a time-out.
/// </summary>
public sealed class SystemdUserScheduler : IReminderScheduler, IDisposable
{
    private static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(10);

    private readonly string? _systemdRun;
    private readonly string? _systemctl;
    private readonly DesktopNotifier _notifier;
    private readonly BlockingCollection<List<(string Program, List<string> Arguments)>> _queue = new();
    private readonly Task _worker;
    private readonly Task<bool> _available;
    private int _done;
    private volatile bool _busy;

    /// <summary>
    /// A scheduler for units named <paramref name="unitPrefix"/> and the id; available when both programs
    /// exist, the user's systemd answers (checked once, from here on a worker, within a short time-out:
    /// the answer takes tens of milliseconds, which the game's start-up spends meanwhile) and the
    /// desktop can show notifications.
    /// </summary>
    public SystemdUserScheduler(string unitPrefix, DesktopNotifier notifier, string systemdRun = "systemd-run", string systemctl = "systemctl", bool probe = true)
    {
        UnitPrefix = unitPrefix;
        _notifier = notifier;
        _systemdRun = ProcessRunner.Find(systemdRun);
        _systemctl = ProcessRunner.Find(systemctl);
        var usable = _systemdRun is not null && _systemctl is not null && notifier.IsAvailable;
        _available = !usable ? Task.FromResult(false)
            : !probe ? Task.FromResult(true)
            : Task.Run(() => ProcessRunner.Run(_systemctl!, ["--user", "show-environment"], TimeSpan.FromSeconds(2)) == 0);
        _worker = Task.Factory.StartNew(Work, TaskCreationOptions.LongRunning);
    }

    public string UnitPrefix { get; }

    /// <summary>Whether reminders go to the user's systemd; the first read waits for the check (at most its time-out).</summary>
    public bool IsAvailable => _available.GetAwaiter().GetResult();

    /// <summary>Commands finished so far (for tests).</summary>
    public int Done => Volatile.Read(ref _done);

    public void Hand(int id, string title, string message, TimeSpan delay, TimeSpan repeat)
    {
        if (IsAvailable)
        {
            _queue.Add(HandCommands(id, title, message, delay, repeat));
        }
    }

    public void Cancel(int id)
    {
        if (IsAvailable)
        {
            _queue.Add([(_systemctl!, ["--user", "stop", Unit(id) + ".timer"])]);
        }
    }

    public void ClearAll()
    {
        if (IsAvailable)
        {
            _queue.Add([ClearCommand()]);
        }
    }

    /// <summary>The unit of a reminder: the prefix and the id.</summary>
    public string Unit(int id) => UnitPrefix + id.ToString(CultureInfo.InvariantCulture);

    /// <summary>Stops a reminder of the same id, then starts its timer.</summary>
    public List<(string Program, List<string> Arguments)> HandCommands(int id, string title, string message, TimeSpan delay, TimeSpan repeat)
    {
        var show = _notifier.Command(Clean(title), Clean(message)) ?? throw new InvalidOperationException("no desktop notifier");
        var run = new List<string>
        {
            "--user", "--quiet", "--collect",
            "--unit=" + Unit(id),
            "--description=" + Clean(title) + " reminder",
            "--on-active=" + Seconds(delay),
            "--timer-property=AccuracySec=1s",
        };
        if (repeat > TimeSpan.Zero)
        {
            run.Add("--on-unit-active=" + Seconds(repeat));
        }
        run.Add("--");
        run.Add(show.Program);
        run.AddRange(show.Arguments);
        return [(_systemctl!, ["--user", "stop", Unit(id) + ".timer"]), (_systemdRun!, run)];
    }

    public (string Program, List<string> Arguments) ClearCommand() => (_systemctl!, ["--user", "stop", UnitPrefix + "*.timer"]);

    /// <summary>Waits until the commands queued so far are done, at most <paramref name="timeout"/>.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var limit = DateTime.UtcNow + timeout;
        while (_queue.Count > 0 || _busy)
        {
            if (DateTime.UtcNow > limit)
            {
                return false;
            }
            Thread.Sleep(5);
        }
        return true;
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        _worker.Wait(TimeLimit * 3);
    }

    private void Work()
    {
        foreach (var batch in _queue.GetConsumingEnumerable())
        {
            _busy = true;
            foreach (var (program, arguments) in batch)
            {
                ProcessRunner.Run(program, arguments, TimeLimit);
                Interlocked.Increment(ref _done);
            }
            _busy = false;
        }
    }

    private static string Seconds(TimeSpan span) => Math.Max(1, (long)Math.Ceiling(span.TotalSeconds)).ToString(CultureInfo.InvariantCulture) + "s";

    /// <summary>systemd expands '$' and '%' in a command line; texts lose them, and control characters.</summary>
    public static string Clean(string text)
    {
        var clean = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!char.IsControl(c) && c is not '$' and not '%' and not '\\')
            {
                clean.Append(c);
            }
        }
        return clean.ToString();
    }
}
