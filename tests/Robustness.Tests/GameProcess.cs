using System.Diagnostics;

namespace Wobble.Robustness.Tests;

/// <summary>The built game started as a child process, with a time limit that no run outlives.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly Task<string> _output;
    private readonly Task<string> _error;

    private GameProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "wobble-walk.dll"));
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
        {
            start.Environment[name] = value;
        }
        _process = Process.Start(start)!;
        _output = _process.StandardOutput.ReadToEndAsync();
        _error = _process.StandardError.ReadToEndAsync();
    }

    public static GameProcess Start(params string[] args) => new(args);

    /// <summary>Runs the game to its end; a run past <paramref name="seconds"/> is killed and reported as hung.</summary>
    public static Result Run(double seconds, params string[] args)
    {
        using var game = Start(args);
        return game.Wait(seconds);
    }

    /// <summary>As <see cref="Run(double, string[])"/>, with these variables set in the game's environment.</summary>
    public static Result Run(double seconds, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var game = new GameProcess(args, environment);
        return game.Wait(seconds);
    }

    public int Id => _process.Id;

    public bool HasExited => _process.HasExited;

    /// <summary>Waits for the end; kills the run and answers <see cref="Result.Hung"/> when it takes too long.</summary>
    public Result Wait(double seconds)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            Kill();
            return new Result(-1, _output.Result, _error.Result, Hung: true);
        }
        _process.WaitForExit();
        return new Result(_process.ExitCode, _output.Result, _error.Result, Hung: false);
    }

    /// <summary>SIGKILL: the process gets no chance to tidy up.</summary>
    public void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended by itself first.
        }
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
    }

    /// <summary>How a run ended.</summary>
    public sealed record Result(int Code, string Output, string Error, bool Hung)
    {
        /// <summary>The last line written to standard output.</summary>
        public string LastLine => Output.TrimEnd().Split('\n')[^1];

        /// <summary>An unhandled exception ends a .NET process with this text on standard error.</summary>
        public bool Crashed => !Hung && (Error.Contains("Unhandled exception", StringComparison.Ordinal) || Code >= 128);
    }
}
