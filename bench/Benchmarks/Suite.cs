using System.Diagnostics;
using System.Globalization;

namespace Wobble.Benchmarks;

/// <summary>
/// Every figure of the game beside its reference measured in the same run, interleaved, repeated:
/// one line a figure ("name value unit | reference value unit | ratio"), then each figure's median and
/// spread over the repeats. The references are the programs PhysicsAlone and WindowAlone beside this one.
/// Arguments: REPO [REPEATS] [--quick]
/// </summary>
public static class Suite
{
    private static readonly CultureInfo C = CultureInfo.InvariantCulture;
    /// <summary>
    /// Keyed by the figure's name, with one row per repeat. Two figures reported under the same
    /// name would be merged into one.
    /// </summary>
    private static readonly Dictionary<string, List<(double Value, double Reference)>> Results = new();
    /// <summary>
    /// Keeps the figures in the order they were first reported, with their units and goal, for the
    /// summary.
    /// </summary>
    private static readonly List<(string Name, string Unit, string RefUnit, string Goal)> Order = new();
    private static string _repo = ".";
    private static string _work = ".";

    public static int Run(string[] args)
    {
        _repo = Path.GetFullPath(args.Length > 0 ? args[0] : ".");
        var repeats = args.Length > 1 && int.TryParse(args[1], out var r) ? r : 3;
        var quick = args.Contains("--quick");
        var windowFrames = quick ? 600 : 1800;
        _work = Directory.CreateTempSubdirectory("wobble-suite-").FullName;
        try
        {
            Console.WriteLine($"machine: {Environment.ProcessorCount} cores, {Environment.OSVersion}, .NET {Environment.Version}, " +
                $"load {File.ReadAllText("/proc/loadavg").Split(' ')[0]}; window 540 × 960 without multisampling, vsync off, " +
                "unless a row says otherwise (\"60 fps\": paced at 60, the settings the game chose)");
            for (var rep = 1; rep <= repeats; rep++)
            {
                Console.WriteLine($"-- repeat {rep} of {repeats}");
                Headless(quick);
                Runs(quick);
                Startup();
                Native(windowFrames);
                Window(windowFrames);
                Long(quick);
            }
            Console.WriteLine("-- summary: median over the repeats [lowest–highest]");
            foreach (var (name, unit, refUnit, goal) in Order)
            {
                var rows = Results[name];
                var values = rows.Select(x => x.Value).ToList();
                var refs = rows.Select(x => x.Reference).ToList();
                var ratios = rows.Select(x => Ratio(x.Value, x.Reference)).ToList();
                Console.WriteLine(string.Create(C,
                    $"{name,-34} {Median(values),10:0.###} {unit,-6} | ref {Median(refs),10:0.###} {refUnit,-6} | ratio {Median(ratios),6:0.00} [{ratios.Min():0.00}–{ratios.Max():0.00}]  goal {goal}"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(_work, recursive: true);
        }
    }

    /// <summary>Level 1's headless frame with the best run's ghost and the recording of the run, beside the same play without them.</summary>
    private static void Runs(bool quick)
    {
        var runs = Self("runs", quick ? "3" : "5");
        Report("frame with run kept and ghost, L1", runs["frame_us_with"], "µs", runs["frame_us_without"], "µs", "≤ 1.02");
        Report("bytes a frame with them, L1", runs["bytes_per_frame_with"], "B", runs["bytes_per_frame_without"], "B", "≤ 1.00");
    }

    private static void Headless(bool quick)
    {
        var levels = quick ? new[] { 1, 5 } : new[] { 1, 2, 3, 4, 5 };
        foreach (var level in levels)
        {
            // The recording run is not timed (writing the recording costs time); the game is
            // repeatable, so the timed run that follows does the same steps.
            var recording = Path.Combine(_work, $"physics-{level}.txt");
            var recorded = Self("headless", level.ToString(C), "1", "1", recording);
            var game = Self("headless", level.ToString(C), "1", "1");
            if (recorded.GetValueOrDefault("span_steps") != game.GetValueOrDefault("span_steps"))
            {
                Console.Error.WriteLine($"L{level}: the recorded run took {recorded.GetValueOrDefault("span_steps")} steps, the timed one {game.GetValueOrDefault("span_steps")}");
            }
            var alone = Child(Exe("PhysicsAlone"), recording);
            File.Delete(recording);
            // Both from frame 120 (the recording's mark) to the finish.
            Report($"headless game s per wall s, L{level}", game["span_game_s"] / game["span_wall_s"], "/s",
                alone["steps"] * 0.02 / alone["wall_s"], "/s", "≥ 0.8");
            Report($"headless, whole run, L{level}", game["game_s"] / game["wall_s"], "/s",
                alone["steps"] * 0.02 / alone["wall_s"], "/s", "—");
            Report($"world step, L{level}", game["step_us"], "µs", alone["step_us"], "µs", "≤ 1.1");
            Console.WriteLine(string.Create(C,
                $"  replay of L{level}: largest distance from the game's bodies {alone["max_deviation_m"]:0.######} m over {alone["steps"]} steps"));
        }
        foreach (var level in levels)
        {
            // Steady: after the first ten seconds (the music is made, every hazard has been through its cycle).
            var still = Self("headless", level.ToString(C), "1", "0", "-", "1800", "600");
            Report($"bytes per steady frame, bot off, L{level}", still["frame_bytes"], "B", 0, "B", "0 B");
        }
        // The draw list collected and the last seconds kept for clips, as in a window.
        var kept = Self("headless", "1", "1", "0", "-", "1800", "600", "1");
        Report("bytes per steady frame, clips kept, L1", kept["frame_bytes"], "B", 0, "B", "0 B");
    }

    private static void Startup()
    {
        // One folder serves both launches and stays for later repeats, so only the suite's very
        // first launch finds it missing.
        var data = Path.Combine(_work, "start-data");
        var (game, shown) = Timed(GameExe(), "--frames", "1", "--msaa", "off", "--data-dir", data, "--cache-dir", data);
        var (level, _) = Timed(GameExe(), "--frames", "3", "--msaa", "off", "--data-dir", data, "--cache-dir", data);
        var (bare, bareShown) = Timed(Exe("WindowAlone"), "start", "0");
        Report("start-up to first frame", game, "s", bare, "s", "≤ 1.3");
        // From the process's start to the first frame on screen, the window closing and the quit left out.
        Report("start-up to first frame shown", shown, "s", bareShown, "s", "≤ 1.3");
        Report("start-up to the level on screen", level, "s", bare, "s", "—");
    }

    /// <summary>
    /// The player's build: the game and the references compiled to native code (WOBBLE_NATIVE_GAME,
    /// WOBBLE_NATIVE_WINDOW_ALONE, WOBBLE_NATIVE_PHYSICS_ALONE, as ./bench.sh builds them), at the
    /// bench's settings (no multisampling, no vsync) and at the player's default ones (both on).
    /// Skipped when they are not given.
    /// </summary>
    private static void Native(int frames)
    {
        if (NativeExe("WOBBLE_NATIVE_GAME") is not { } game || NativeExe("WOBBLE_NATIVE_WINDOW_ALONE") is not { } window ||
            NativeExe("WOBBLE_NATIVE_PHYSICS_ALONE") is not { } physics)
        {
            return;
        }
        var data = Path.Combine(_work, "native-data");
        foreach (var (msaa, vsync, settings) in (ReadOnlySpan<(string, string, string)>)[("off", "off", "bench"), ("on", "on", "player")])
        {
            // A start takes a tenth of a second, which a busy machine moves by as much: the median of
            // several interleaved starts of each.
            var (exits, shows, bareExits, bareShows) = (new List<double>(), new List<double>(), new List<double>(), new List<double>());
            for (var i = 0; i < NativeStarts; i++)
            {
                var (exit, shown) = Timed(game, "--frames", "1", "--msaa", msaa, "--vsync", vsync, "--data-dir", data, "--cache-dir", data);
                var (bareExit, bareShown) = vsync == "on" ? Timed(window, "VSYNC=1", "start", msaa == "on" ? "1" : "0")
                    : Timed(window, "start", msaa == "on" ? "1" : "0");
                exits.Add(exit);
                shows.Add(shown);
                bareExits.Add(bareExit);
                bareShows.Add(bareShown);
            }
            Report($"native start-up to first frame shown, {settings}", Median(shows), "s", Median(bareShows), "s", "≤ 1.3");
            Report($"native start to exit after one frame, {settings}", Median(exits), "s", Median(bareExits), "s", "≤ 1.3");
        }

        // The whole headless autoplay process, level build and first frames included, beside the
        // library alone replaying the same level's steps.
        var recording = Path.Combine(_work, "native-physics-1.txt");
        Self("headless", "1", "1", "1", recording);
        var alone = Child(physics, recording);
        File.Delete(recording);
        var run = Path.Combine(_work, "native-run");
        var (output, wall) = Start(game, ["--headless", "--autoplay", "--level", "1", "--seed", "1", "--data-dir", run, "--cache-dir", run]);
        Directory.Delete(run, recursive: true);
        var finished = System.Text.RegularExpressions.Regex.Match(output, @"finished WK_level_01 in ([0-9.]+) s");
        if (finished.Success)
        {
            Report("native headless whole run, L1", double.Parse(finished.Groups[1].Value, C) / wall, "/s",
                alone["steps"] * 0.02 / alone["wall_s"], "/s", "≥ 0.8");
        }

        // Peak memory while the bot plays level 1 in the window, beside a bare window open as long,
        // at the same multisampling.
        foreach (var msaa in (string[])["off", "on"])
        {
            var peak = Path.Combine(_work, "native-peak.txt");
            var clock = Stopwatch.StartNew();
            Start("/usr/bin/time", ["-f", "peak_kib %M", "-o", peak, game, "--level", "1", "--autoplay", "--msaa", msaa, "--vsync", "off",
                "--frames", frames.ToString(C), "--data-dir", data, "--cache-dir", data]);
            var seconds = clock.Elapsed.TotalSeconds;
            var idle = Child(window, "idle", seconds.ToString("0.0", C), msaa == "on" ? "1" : "0");
            if (File.Exists(peak) && File.ReadAllText(peak).Split(' ') is [_, var kib] && double.TryParse(kib, NumberStyles.Float, C, out var gameKib))
            {
                Report($"native peak memory in the window, msaa {msaa}", gameKib / 1024, "MiB", idle["peak_kib"] / 1024, "MiB", "≤ 1.2");
            }
        }
    }

    private const int NativeStarts = 5;

    private static string? NativeExe(string variable) =>
        Environment.GetEnvironmentVariable(variable) is { Length: > 0 } path && File.Exists(path) ? path : null;

    private static void Window(int frames)
    {
        // The frames are recorded in a run of their own (writing them costs time); the game is repeatable
        // at its fixed frame time, so the timed run that follows draws the same frames, and the replay
        // draws them all, in order.
        var recording = Path.Combine(_work, "frames.txt");
        Self("window", "1", "1", frames.ToString(C), "0", recording);
        var clock = Stopwatch.StartNew();
        var game = Self("window", "1", "1", frames.ToString(C), "0");
        var seconds = clock.Elapsed.TotalSeconds;
        var replay = Child(Exe("WindowAlone"), "draw", recording, frames.ToString(C), "0");
        var idle = Child(Exe("WindowAlone"), "idle", seconds.ToString("0.0", C), "0");
        Report("window frame, bot on L1 (median)", game["frame_ms"], "ms", replay["frame_ms"], "ms", "≈ 1.1");
        Report("window frame, bot on L1 (p99)", game["frame_p99_ms"], "ms", replay["frame_p99_ms"], "ms", "—");
        Report("window frame work vs its replay, L1", game["frame_work_ms"], "ms", replay["frame_work_ms"], "ms", "≤ 1.1");
        Report("window frame to its pixels done vs its replay, L1", game["frame_done_ms"], "ms", replay["frame_done_ms"], "ms", "≤ 1.1");
        // What the replay does not do: the frame's update before its drawing (the physics step within it).
        Console.WriteLine(string.Create(C, $"  of the game's frame work, its update before drawing: {game["frame_update_ms"]:0.000} ms, the physics step {game["step_us"] / 1000:0.000} ms"));
        Report("window CPU per frame vs its replay, L1", game["cpu_ms_per_frame"], "ms", replay["cpu_ms_per_frame"], "ms", "≤ 1.1");
        Report("bytes per window frame, bot on L1", game["frame_bytes"], "B", 0, "B", "0 B (bot off)");
        // The bare window stays open as long as the game's run took.
        Report("peak memory in the window, bot on L1", game["peak_kib"] / 1024, "MiB", idle["peak_kib"] / 1024, "MiB", "≤ 1.15");
        // Within the same frames: the share of the frame's work that keeping the scene for clips takes.
        Report("clip recording per frame, bot on L1", game["clip_record_ms"], "ms", game["frame_work_ms"], "ms", "≤ 0.02");
        Console.WriteLine(string.Create(C,
            $"  clips: {game["clip_history_kib"]:0} KiB reserved for {game["clip_meshes"]:0} meshes, {game["clip_stored_changes"]:0} changes kept"));
        // A clip drawn between the frames of play: the longest frame meanwhile, beside the frames without one.
        var clip = Self("window", "1", "1", frames.ToString(C), "0", "-", "0", "1", "540x960", "1");
        Report("longest window frame while a clip is drawn, L1", clip["clip_frame_max_ms"], "ms", game["frame_p99_ms"], "ms", "≤ 50 ms");
        Console.WriteLine(string.Create(C,
            $"  clip: {clip["clip_frames_drawn"]:0} frames drawn over {clip["clip_window_frames"]:0} frames of play, the longest call {clip["clip_call_max_ms"]:0.0} ms"));
        Defaults(frames, recording);
        File.Delete(recording);
    }

    /// <summary>
    /// The cores a frame costs at 60 frames a second: the game at its defaults (the edge smoothing it
    /// chose for this renderer, paced at 60) and with 4× multisampling, each beside the replay of the
    /// same frames at the same settings.
    /// </summary>
    private static void Defaults(int frames, string recording)
    {
        // The first run chooses the edge smoothing for the next: on a graphics processor that is multisampling.
        var chosen = Self("window", "1", "1", frames.ToString(C), "auto", "-", "60", "0");
        var msaa = chosen.GetValueOrDefault("msaa") == 1 ? "1" : "0";
        if (msaa == "1")
        {
            chosen = Self("window", "1", "1", frames.ToString(C), "1", "-", "60", "0");
        }
        var bare = Child(Exe("WindowAlone"), "draw", recording, frames.ToString(C), msaa, "60");
        Report("cores at 60 fps, defaults, L1", chosen["cores"], "cores", bare["cores"], "cores", "≤ 1.2 cores, ≤ 1.2");
        Report("p99 frame at 60 fps, defaults, L1", chosen["frame_p99_ms"], "ms", bare["frame_p99_ms"], "ms", "≤ 17 ms");
        // Fullscreen on a 1920 × 1080 screen: the scene's scale chosen by the frame time; the replay
        // draws the same frames, recorded in a window of that size (its wider view shows more of the
        // course than a tall one), at the scale the game ended at.
        var wide = Path.Combine(_work, "frames-1920x1080.txt");
        Self("window", "1", "1", frames.ToString(C), msaa, wide, "0", "1", "1920x1080");
        var full = Self("window", "1", "1", frames.ToString(C), msaa, "-", "60", "0", "1920x1080");
        var fullScale = full.GetValueOrDefault("scale_final", 1).ToString("0.00", C);
        var bareFull = Child(Exe("WindowAlone"), "draw", wide, frames.ToString(C), msaa, "60", "1920x1080", fullScale);
        File.Delete(wide);
        Report("cores at 60 fps, 1920 × 1080, L1", full["cores"], "cores", bareFull["cores"], "cores", "≤ 1.2");
        Report("p99 frame at 60 fps, 1920 × 1080, L1", full["frame_p99_ms"], "ms", bareFull["frame_p99_ms"], "ms", "≤ 17 ms");
        Console.WriteLine(string.Create(C, $"  1920 × 1080: the scene ended at {fullScale} of the window's resolution"));
        var multi = Self("window", "1", "1", frames.ToString(C), "1", "-", "60");
        var bareMulti = Child(Exe("WindowAlone"), "draw", recording, frames.ToString(C), "1", "60");
        Report("cores at 60 fps, 4× MSAA, L1", multi["cores"], "cores", bareMulti["cores"], "cores", "≤ 1.2");
    }

    private static void Long(bool quick)
    {
        var baseStep = Self("headless", "1", "1", "1", "-", "1200")["step_us"];
        // Level 1 over the same frames as the long levels: the stretch of play is the same.
        var frames = quick ? "300" : "600";
        var level1 = Self("window", "1", "1", frames, "0", "-")["frame_work_ms"];
        foreach (var times in (int[])[5, 20])
        {
            var window = Self("window", "1", times.ToString(C), frames, "0", "-");
            var step = Self("headless", "1", times.ToString(C), "1", "-", "1200")["step_us"];
            Report($"window frame work, L1 ×{times}", window["frame_work_ms"], "ms", level1, "ms", "≤ 1.5");
            Report($"physics step, L1 ×{times}", step, "µs", baseStep, "µs", "≤ 1.3");
        }
        // A long level as a player might make one: 320 platforms, 90 of them moving.
        var mixed = Self("window", "1", "mix", frames, "0", "-");
        Report("window frame work, 320 platforms", mixed["frame_work_ms"], "ms", level1, "ms", "≤ 1.5");
        // Level 1 has no moving platforms; level 5 has twelve (six ridden, six sliding).
        var moversBase = Self("headless", "5", "1", "1", "-", "1200")["step_us"];
        var movers = Self("headless", "5", "20", "1", "-", "1200")["step_us"];
        Report("physics step, L5 ×20", movers, "µs", moversBase, "µs", "≤ 1.3");
    }

    private static void Report(string name, double value, string unit, double reference, string refUnit, string goal)
    {
        // The first report of a name fixes its units, goal and place in the summary; later repeats
        // only add a row.
        if (!Results.TryGetValue(name, out var rows))
        {
            Results[name] = rows = new();
            Order.Add((name, unit, refUnit, goal));
        }
        rows.Add((value, reference));
        Console.WriteLine(string.Create(C,
            $"{name,-34} {value,10:0.###} {unit,-6} | ref {reference,10:0.###} {refUnit,-6} | ratio {Ratio(value, reference),6:0.00}  goal {goal}"));
    }

    /// <summary>
    /// A zero reference marks a figure that should itself be zero: 0 against 0 gives 1, while 24
    /// bytes against 0 gives infinity.
    /// </summary>
    private static double Ratio(double value, double reference) => reference == 0 ? (value == 0 ? 1 : double.PositiveInfinity) : value / reference;

    /// <summary>
    /// With three repeats this picks index 1, the middle value; with four it picks index 2, the
    /// upper middle.
    /// </summary>
    private static double Median(List<double> values) => GameRun.Percentile(values, 0.5);

    /// <summary>A reference program as ./bench.sh built it (WOBBLE_PHYSICS_ALONE, WOBBLE_WINDOW_ALONE), else its plain build.</summary>
    private static string Exe(string name) =>
        Environment.GetEnvironmentVariable(name == "PhysicsAlone" ? "WOBBLE_PHYSICS_ALONE" : "WOBBLE_WINDOW_ALONE") is { Length: > 0 } built
            ? built
            : Path.Combine(_repo, "bench", name, "bin", "Release", "net10.0", name);

    /// <summary>The game as ./bench.sh built it (precompiled), else the plain Release build.</summary>
    private static string GameExe() =>
        Environment.GetEnvironmentVariable("WOBBLE_GAME_EXE") is { Length: > 0 } built ? built
            : Path.Combine(_repo, "src", "Desktop", "bin", "Release", "net10.0", "wobble-walk");

    /// <summary>
    /// Starts this same program as a new process, so each measurement begins with its own heap, JIT
    /// state and peak memory.
    /// </summary>
    private static Dictionary<string, double> Self(params string[] args) =>
        Child(Path.Combine(AppContext.BaseDirectory, "Benchmarks"), args);

    /// <summary>Runs a program to its end (at most five minutes) and reads its "name number" lines.</summary>
    private static Dictionary<string, double> Child(string exe, params string[] args)
    {
        var (output, _) = Start(exe, args);
        var values = new Dictionary<string, double>();
        foreach (var line in output.Split('\n'))
        {
            // Splits at the first space only. "steps 500" is kept as a number, while "outcome no
            // bot" does not parse and is skipped. A name the child never printed is absent here,
            // so a caller that indexes it gets a KeyNotFoundException.
            var parts = line.Trim().Split(' ', 2);
            if (parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, C, out var v))
            {
                values[parts[0]] = v;
            }
        }
        return values;
    }

    /// <summary>
    /// Wall seconds from starting the program to its exit, and to its line "first frame shown" (the
    /// game prints it when asked through its environment).
    /// </summary>
    private static (double Exit, double Shown) Timed(string exe, params string[] args)
    {
        var (_, seconds, shown) = Start(exe, args, "first frame shown");
        return (seconds, shown);
    }

    private static (string Output, double Seconds) Start(string exe, string[] args)
    {
        var (output, seconds, _) = Start(exe, args, null);
        return (output, seconds);
    }

    private static (string Output, double Seconds, double Marked) Start(string exe, string[] args, string? mark)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Set for every child, though only Timed looks for the line.
        info.Environment["WOBBLE_SAY_FIRST_FRAME"] = "1";
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        // Started before the process, so that the cost of creating it counts towards start-up.
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {exe}");
        // Both output streams are drained while the child runs; a full pipe would otherwise block
        // it and it would never exit.
        var error = process.StandardError.ReadToEndAsync();
        // Stays NaN when no mark was asked for or the line never came.
        var marked = double.NaN;
        var lines = new System.Text.StringBuilder();
        var output = Task.Run(() =>
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                if (mark is not null && double.IsNaN(marked) && line == mark)
                {
                    marked = clock.Elapsed.TotalSeconds;
                }
                lines.Append(line).Append('\n');
            }
            return lines.ToString();
        });
        if (!process.WaitForExit(TimeSpan.FromMinutes(5)))
        {
            process.Kill(entireProcessTree: true);
            // The exception leaves Run as well, so one hung child ends the whole suite after its
            // work folder is deleted.
            throw new TimeoutException($"{Path.GetFileName(exe)} {string.Join(' ', args)} did not end within five minutes");
        }
        // Taken before waiting for the output reader, so the time ends at the child's exit.
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
        {
            // A failing exit code is reported but does not throw; whatever the child printed is
            // still parsed.
            Console.Error.WriteLine($"{Path.GetFileName(exe)} {string.Join(' ', args)} exited with {process.ExitCode}: {error.Result}");
        }
        // The order matters: output.Result waits for the reader task to finish, and only then is
        // marked, which that task writes, read.
        return (output.Result, seconds, marked);
    }
}
