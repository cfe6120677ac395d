/*
 * Checks the command lines built for notifications, reminder timers and plain program runs without
 * touching the real desktop. Fake writes a shell script that logs its arguments beside itself, the
 * classes under test get that script's path in place of the real tool, and Calls reads the log
 * back. Logs may be written after the tested call has returned, so the tests wait with SpinUntil
 * or WaitIdle before they read them.
 */
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

/// <summary>The helpers that start programs, checked against fake programs that write down the arguments they got.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SystemCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-programs-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>A program that appends one line per call: its arguments, each between brackets.</summary>
    private string Fake(string name)
    {
        var path = Path.Combine(_folder, name);
        // The brackets show where each argument ends: "a b" and "c" are logged as [a b][c].
        // Appending keeps the calls in the order they were made.
        File.WriteAllText(path, $"#!/bin/sh\nline=''\nfor a in \"$@\"; do line=\"$line[$a]\"; done\nprintf '%s\\n' \"$line\" >> '{path}.calls'\n");
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path;
    }

    /// <summary>
    /// No log yet means no call yet, so this can be polled before the program has run.
    /// </summary>
    private static string[] Calls(string program) => File.Exists(program + ".calls") ? File.ReadAllLines(program + ".calls") : [];

    [Fact]
    public void DesktopNotifier_PrefersNotifySend_ElseTheSessionBus_ElseNothing()
    {
        var notifySend = Fake("notify-send");
        var busctl = Fake("busctl");
        // Shell characters on purpose: the title must arrive as one argument with nothing in it
        // run or expanded.
        var title = "Hi $(reboot) `x` ; 'q'";
        // The "--" ends the options, so the message "-m" is taken as text. With both programs
        // given, notify-send wins.
        Assert.Equal(["--app-name", "Game", "--", title, "-m"], new DesktopNotifier("Game", notifySend, busctl).Command(title, "-m")!.Value.Arguments);
        var bus = new DesktopNotifier("Game", null, busctl).Command(title, "m")!.Value;
        Assert.Equal(busctl, bus.Program);
        // Skips the first five arguments. From there come the method and its D-Bus type signature,
        // then the values in the signature's order: name (s), 0 (u), an empty text (s), title (s)
        // and message (s).
        Assert.Equal(["Notify", "susssasa{sv}i", "Game", "0", "", title, "m"], bus.Arguments.Skip(5).Take(7));
        var none = new DesktopNotifier("Game", null, null);
        Assert.False(none.IsAvailable);
        Assert.False(none.Show("t", "m"));

        Assert.True(new DesktopNotifier("Game", notifySend, null).Show(title, "m"));
        Assert.True(SpinWait.SpinUntil(() => Calls(notifySend).Length == 1, 20000));
        Assert.Equal($"[--app-name][Game][--][{title}][m]", Calls(notifySend)[0]);
    }

    [Fact]
    public void SystemdScheduler_HandsATimerForEachReminder_StopsOne_AndClearsThemAll()
    {
        var run = Fake("systemd-run");
        var ctl = Fake("systemctl");
        var notifier = new DesktopNotifier("Wobble Walk", Fake("notify-send"), null);
        using var scheduler = new SystemdUserScheduler("ww-reminder-", notifier, run, ctl);
        Assert.True(scheduler.IsAvailable);
        // The %, $ and line break are there to be removed: systemd gives % and $ a meaning of
        // their own in a command line. The message is expected as "Come back for 100 fun,
        // HOMEnow".
        scheduler.Hand(2, "Wobble Walk", "Come back for 100% fun, $HOME\nnow", TimeSpan.FromHours(6), TimeSpan.FromHours(6));
        // An interval of zero means a reminder that does not repeat, so its command has no
        // --on-unit-active.
        scheduler.Hand(7, "T", "once", TimeSpan.FromSeconds(10), TimeSpan.Zero);
        scheduler.Cancel(7);
        scheduler.ClearAll();
        Assert.True(scheduler.WaitIdle(TimeSpan.FromSeconds(30)));

        // The first call asks whether the user's systemd answers. Each Hand then stops a timer of
        // the same name before starting its own, so 7 is stopped twice, once by Hand and once by
        // Cancel; ClearAll uses a pattern.
        Assert.Equal(
        [
            "[--user][show-environment]",
            "[--user][stop][ww-reminder-2.timer]",
            "[--user][stop][ww-reminder-7.timer]",
            "[--user][stop][ww-reminder-7.timer]",
            "[--user][stop][ww-reminder-*.timer]",
        ], Calls(ctl));
        var handed = Calls(run);
        Assert.Equal(2, handed.Length);
        // Six hours are 21600 seconds, used both for the first firing and for the repeat.
        Assert.Equal(
            $"[--user][--quiet][--collect][--unit=ww-reminder-2][--description=Wobble Walk reminder][--on-active=21600s][--timer-property=AccuracySec=1s]" +
            $"[--on-unit-active=21600s][--][{notifier.NotifySend}][--app-name][Wobble Walk][--][Wobble Walk][Come back for 100 fun, HOMEnow]",
            handed[0]);
        Assert.DoesNotContain("--on-unit-active", handed[1]);
        Assert.Contains("[--on-active=10s]", handed[1]);
    }

    [Fact]
    public void SystemdScheduler_IsUnavailable_WhenTheUsersSystemdDoesNotAnswer()
    {
        var failing = Path.Combine(_folder, "systemctl-failing");
        File.WriteAllText(failing, "#!/bin/sh\nexit 1\n");
        File.SetUnixFileMode(failing, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var notifier = new DesktopNotifier("W", Fake("notify-send"), null);
        using var scheduler = new SystemdUserScheduler("w-", notifier, Fake("systemd-run"), failing);
        Assert.False(scheduler.IsAvailable);
        // Here both systemd programs work and only the notifier has none: a timer with nothing to
        // show its message does not count as available.
        using var noNotifier = new SystemdUserScheduler("w-", new DesktopNotifier("W", null, null), Fake("systemd-run2"), Fake("systemctl2"));
        Assert.False(noNotifier.IsAvailable);
    }

    [Fact]
    public void ProcessRunner_KillsAProgramThatOutstaysItsTimeOut()
    {
        var slow = Path.Combine(_folder, "slow");
        File.WriteAllText(slow, "#!/bin/sh\nsleep 30\n");
        File.SetUnixFileMode(slow, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // Null means that there is no exit code, either because the time ran out, as here, or
        // because the program could not be started, as in the next line. A program that finishes
        // gives its code.
        Assert.Null(ProcessRunner.Run(slow, [], TimeSpan.FromMilliseconds(200)));
        Assert.Null(ProcessRunner.Run(Path.Combine(_folder, "missing"), [], TimeSpan.FromSeconds(1)));
        Assert.Equal(0, ProcessRunner.Run(Fake("quick"), ["a"], TimeSpan.FromSeconds(20)));
    }
}
