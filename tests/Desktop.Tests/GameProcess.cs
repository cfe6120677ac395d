using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text;

namespace Wobble.Desktop.Tests;

/// <summary>The built game as a child process, with its output collected; every wait has a time-out.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _output = new();
    private readonly StringBuilder _error = new();

    public GameProcess(params string[] args)
        : this(window: false, args)
    {
    }

    private GameProcess(bool window, string[] args)
    {
        // A window needs a display: without one, a virtual screen is brought up for it.
        var virtualScreen = window && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        var start = new ProcessStartInfo(virtualScreen ? "xvfb-run" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (virtualScreen)
        {
            foreach (var arg in (string[])["-a", "-s", "-screen 0 1280x1024x24", "dotnet"])
            {
                start.ArgumentList.Add(arg);
            }
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        // A test run started in the background inherits Ctrl+C as ignored (and under nohup a hang-up),
        // and so would the game; it is given the defaults so that they reach it as from a terminal.
        var interrupt = signal(SIGINT, IntPtr.Zero);
        var hangUp = signal(SIGHUP, IntPtr.Zero);
        try
        {
            _process = Process.Start(start)!;
        }
        finally
        {
            signal(SIGINT, interrupt);
            signal(SIGHUP, hangUp);
        }
        _process.OutputDataReceived += (_, e) => Append(_output, e.Data);
        _process.ErrorDataReceived += (_, e) => Append(_error, e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The game in its window (on a virtual screen when there is no display).</summary>
    public static GameProcess InWindow(params string[] args) => new(window: true, args);

    public int Id => _process.Id;

    public string Output
    {
        get
        {
            lock (_output)
            {
                return _output.ToString();
            }
        }
    }

    public string Error
    {
        get
        {
            lock (_error)
            {
                return _error.ToString();
            }
        }
    }

    private static void Append(StringBuilder to, string? line)
    {
        if (line is null)
        {
            return;
        }
        lock (to)
        {
            to.AppendLine(line);
        }
    }

    /// <summary>Waits for the exit and answers the exit code; fails the test when it does not come.</summary>
    public int WaitForExit(int milliseconds = 120_000)
    {
        if (!_process.WaitForExit(milliseconds))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the game did not exit within {milliseconds / 1000} s\n{Error}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public void Signal(int signal) => Assert.Equal(0, kill(_process.Id, signal));

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
        _process.Dispose();
    }

    private const int SIGHUP = 1;

    private const int SIGINT = 2;

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int sig);

    [DllImport("libc")]
    private static extern IntPtr signal(int sig, IntPtr handler);
}
