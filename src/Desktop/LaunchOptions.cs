/*
 * Turns the command-line arguments into one immutable record that the launch code reads, or into a
 * message that says why they were refused. Parse walks the arguments once from left to right: it
 * looks an option up in the Flags table, then in the Texts table, and leaves those that need a
 * number, a list or a fixed word to its switch. An accepted option replaces the record with a
 * changed copy, so a later use of the same option overrides an earlier one. When the walk is done,
 * Conflict judges the finished record, which makes the order of the options irrelevant to that
 * test. Parse prints nothing and does not exit; its caller gets a pair in which one side is null.
 */
using System.Globalization;

namespace Wobble.Desktop;

/// <summary>The game's command-line options.</summary>
public sealed record LaunchOptions
{
    /// <summary>
    /// In the level view this picks HeadlessHost over a window, and Frames and Seconds are then
    /// handed to that host as its limits.
    /// </summary>
    public bool Headless { get; init; }

    /// <summary>
    /// Null when not given. Parse stores nothing below 1 here, so a reader need not treat 0 as a
    /// special limit.
    /// </summary>
    public long? Frames { get; init; }

    /// <summary>
    /// Null when not given; a value set by Parse is finite and greater than 0, fractions included.
    /// </summary>
    public double? Seconds { get; init; }

    /// <summary>
    /// The path as it was typed. Parse refuses a blank one but does not look at the disk, so a
    /// folder that is missing or cannot be written shows up later, where it is used.
    /// </summary>
    public string? DataDir { get; init; }

    public string? CacheDir { get; init; }

    public bool Dev { get; init; }

    /// <summary>
    /// Null means that no seed was asked for, which differs from a seed of 0. Negative seeds are
    /// accepted too.
    /// </summary>
    public int? Seed { get; init; }

    /// <summary>
    /// Parse merely records the wish and goes on checking, so a bad option beside --help yields
    /// that option's error and no options at all.
    /// </summary>
    public bool Help { get; init; }

    /// <summary>Print the game's version and exit.</summary>
    public bool Version { get; init; }

    /// <summary>The scene to start instead of the start-up scene.</summary>
    public string? Scene { get; init; }

    /// <summary>Where the screenshots the running scene asks for are written (window only).</summary>
    public string? CaptureDir { get; init; }

    /// <summary>Start at this level (1 for WK_level_01); it is stored as the current level first.</summary>
    public int? Level { get; init; }

    /// <summary>Let the bot play; headless, it plays one level and exits.</summary>
    public bool Autoplay { get; init; }

    /// <summary>Scripted input at game-time moments.</summary>
    public Game.Tools.InputScript? Input { get; init; }

    /// <summary>Check every level's layout rules and let the bot play each headless; <see cref="Level"/> narrows it to one.</summary>
    public bool CheckLevels { get; init; }

    /// <summary>Open this level (1 for WK_level_01) in the level view for designers instead of playing.</summary>
    public int? Edit { get; init; }

    /// <summary>Play, check or view this level file instead of the shipped levels (a player's own level).</summary>
    public string? LevelFile { get; init; }

    /// <summary><c>--edit</c> without a number: the level view of <see cref="LevelFile"/>.</summary>
    public bool EditLevelFile { get; init; }

    /// <summary>4× multisampling on or off for this run; null keeps the settings file's choice.</summary>
    public bool? Multisampling { get; init; }

    /// <summary>Vsync on or off for this run; null keeps the settings file's choice.</summary>
    public bool? VSync { get; init; }

    /// <summary>The most frames a second for this run (0 for none); null keeps the settings file's choice.</summary>
    public int? FrameCap { get; init; }

    /// <summary>The 3D scene's resolution share for this run (0 chosen by the frame time); null keeps the settings file's choice.</summary>
    public float? RenderScale { get; init; }

    /// <summary>Wall-clock minutes of a long watched run: the bot plays on, stumbling now and then.</summary>
    public double? Soak { get; init; }

    /// <summary>Write the run's seed, options and every input event to this file.</summary>
    public string? Record { get; init; }

    /// <summary>Play a recorded run back headless instead of playing.</summary>
    public string? Replay { get; init; }

    /// <summary>The content server's base address, in place of the one inside the game.</summary>
    public string? ContentServer { get; init; }

    /// <summary>Seconds the bot leaves the start screen up before it plays; <c>--check-levels</c> plays each level once per value.</summary>
    public IReadOnlyList<float> StartDelays { get; init; } = [0f];

    /// <summary>Every web request fails as if there were no connection.</summary>
    public bool Offline { get; init; }

    /// <summary>
    /// A raw string: the indentation of the closing quotes is cut from each line, and quotation
    /// marks inside need no escape. Keep new lines at least as far in as the closing quotes, or the
    /// file does not compile. The text is written by hand and not built from the tables, so a new
    /// option has to be added here as well.
    /// </summary>
    public const string Usage = """
        Usage: wobble-walk [options]

          --headless         no window and no sound device; fixed frame time of 1/60 s
          --frames N         quit cleanly after N frames
          --seconds S        quit cleanly after S seconds of game time
          --data-dir DIR     keep the store and the player's files in DIR
          --cache-dir DIR    use DIR as the cache folder (the log file goes there)
          --dev              development build (cheats and overlays)
          --seed N           seed every random draw with N
          --scene NAME       start the scene NAME instead of the start-up scene ("demo": the drawing demo)
          --capture DIR      write the screenshots the scene asks for into DIR as PNG files;
                             frames run at a fixed 1/60 s, paced at 60 a second (a level
                             without --input plays a short scripted tour, then quits; with
                             --input and no --frames or --seconds it quits after the script)
          --level N          start at level N (it becomes the stored current level)
          --autoplay         the bot plays; with --headless it plays one level, prints
                             "finished WK_level_NN in S s, score X, falls F" and exits 0,
                             or exits 1 with the reason when it cannot finish
          --input SCRIPT     scripted input at game-time seconds, for example
                             "click:StartButton@0.5 press@1.0 release@1.4 capture:step@1.2";
                             the mouse in window pixels: move:X,Y@T down:X,Y@T up:X,Y@T;
                             drop:PATH@T drops a file on the window, paste@T pastes
          --edit N           show level N without playing it: a free camera (WASD/QE, drag or
                             arrows), the level file watched and shown again when saved
          --level-file PATH  play the level file PATH (a level of your own) as practice: the
                             stored level and level count stay; with --autoplay the bot plays
                             it, with --check-levels only it is checked, with --edit (no
                             number) it is shown in the level view
          --msaa on|off      4x multisampling (default from settings.json, else chosen
                             by the renderer: off on a software rasteriser)
          --vsync on|off     wait for the display between frames (default from settings.json: on)
          --frame-cap N      at most N frames a second, 0 for no cap (default from settings.json: 0)
          --render-scale S   the 3D scene at S (0.5 to 1) of the window's resolution, or auto
                             by the frame time (default from settings.json: auto)
          --soak MINUTES     a long run: the bot plays level after level and falls now and
                             then; memory, errors and file sizes are logged each minute and
                             the run ends after MINUTES of wall time
          --record FILE      write the run's seed, options and every input event with its
                             frame number to FILE
          --replay FILE      play FILE back headless from the files the recorded run started
                             with; it ends as the recorded run did (exit 4 when the store
                             differs from the recorded one)
          --content-server URL
                             download the game's content from URL instead of the server
                             inside the game (also "contentServer" in settings.json)
          --offline          every download fails as if there were no connection
          --check-levels     report each level's gaps, hazard clearances, broken layout rules and
                             the bot's headless play (with --level N only that level, --seed S
                             the bot's seed, 1 by default); exits 1 when a rule is broken or
                             the bot fails
          --start-delay S[,S...]
                             the bot waits S seconds on the start screen before it plays (with
                             --autoplay one value; --check-levels plays each level once per value)
          --version          show the game's version
          --help             show this text

        Ctrl+C, SIGTERM and SIGHUP quit through the normal path (best score, store and window
        placement kept; exit 0). Exit codes: 0 done, 1 the bot could not finish or a level broke a
        rule, 2 a bad option, 3 progress could not be saved.
        """;

    /// <summary>Parses the arguments; on a bad one, answers null and the message to print.</summary>
    public static (LaunchOptions? Options, string? Error) Parse(IReadOnlyList<string> args)
    {
        // Starts from the defaults, so a property whose option is absent keeps its null, false or
        // single zero delay, and readers can tell "not given" from a given value.
        var options = new LaunchOptions();
        // The index also moves inside the body, when an option consumes its value; the loop's own
        // step then passes over that value.
        for (var i = 0; i < args.Count; i++)
        {
            // Copied before Value() can advance the index, so error messages still name the option
            // and not its value.
            var arg = args[i];
            string? Value()
            {
                // Moves the index just when it returns a value. With "--data-dir --dev" it answers
                // null and stays put, so --dev would still be read as an option of its own. A
                // single dash does not count as an option here, which lets "--seed -5" through.
                return i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) ? args[++i] : null;
            }

            // Both tables compare names exactly, so "--Dev" matches neither and ends as an unknown
            // option.
            if (Flags.TryGetValue(arg, out var flag))
            {
                options = flag(options);
                continue;
            }
            if (Texts.TryGetValue(arg, out var taking))
            {
                var value = Value();
                // Covers a missing value (null) and an empty or blank one, as a shell passes for
                // an unset variable in quotes. The table supplies the end of the message, for
                // example "--record needs a file".
                if (string.IsNullOrWhiteSpace(value))
                {
                    return (null, $"{arg} needs {taking.Needs}");
                }
                options = taking.Set(options, value);
                continue;
            }
            switch (arg)
            {
                case "--frames":
                    // NumberStyles.None takes plain digits: no sign, spaces or separators. A
                    // missing value is null, which fails to parse, so it gets the same message as
                    // "abc", "-3" or 0.
                    if (!long.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var frames) || frames <= 0)
                    {
                        return (null, "--frames needs a whole number of frames greater than 0");
                    }
                    options = options with { Frames = frames };
                    break;
                case "--seconds":
                    // The test is written as !(seconds > 0) because comparisons with NaN are
                    // false: "NaN" is refused here, while seconds <= 0 would let it pass.
                    // Exponents are allowed, so 1.5e1 is 15, and a number too large for a double
                    // becomes infinity, which is refused too.
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ||
                        !(seconds > 0) || double.IsInfinity(seconds))
                    {
                        return (null, "--seconds needs a number of seconds greater than 0");
                    }
                    options = options with { Seconds = seconds };
                    break;
                case "--seed":
                    // A leading minus or plus is allowed, and a value outside the int range fails
                    // like any other bad text.
                    if (!int.TryParse(Value(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    {
                        return (null, "--seed needs a whole number");
                    }
                    options = options with { Seed = seed };
                    break;
                case "--level":
                    // Checks the lower bound and no upper one: whether the level exists is not
                    // known at this point.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) || level < 1)
                    {
                        return (null, "--level needs a level number from 1");
                    }
                    options = options with { Level = level };
                    break;
                case "--content-server":
                    var server = Value();
                    // The rule for a good address lives in DesktopSettings, so a change there
                    // changes what this option accepts.
                    if (!DesktopSettings.IsWebAddress(server))
                    {
                        return (null, "--content-server needs an http or https address such as http://example.com/");
                    }
                    options = options with { ContentServer = server };
                    break;
                case "--start-delay":
                    // One null stands for a missing value and for a bad entry alike, so both give
                    // the same message.
                    if (ParseDelays(Value()) is not { } delays)
                    {
                        return (null, "--start-delay needs seconds from 0 to 60, or a list of them such as 0,0.7,1.3");
                    }
                    options = options with { StartDelays = delays };
                    break;
                case "--input":
                    // Reads the next argument directly instead of through Value(), so even one
                    // that begins with two dashes is taken as the script and judged by the
                    // script's own parser. The whole script must be one argument, which is why it
                    // is quoted in a shell when it has several steps.
                    var text = i + 1 < args.Count ? args[++i] : null;
                    if (string.IsNullOrWhiteSpace(text))
                    {
                        return (null, "--input needs a script such as \"press@1.0 release@1.4\"");
                    }
                    // A null script marks failure; the parser's own message is passed on behind
                    // the option's name, so the player sees which step was wrong.
                    var (script, scriptError) = Game.Tools.InputScript.Parse(text);
                    if (script is null)
                    {
                        return (null, "--input: " + scriptError);
                    }
                    options = options with { Input = script };
                    break;
                case "--soak":
                    if (!double.TryParse(Value(), NumberStyles.Float, CultureInfo.InvariantCulture, out var soak) ||
                        !(soak > 0) || double.IsInfinity(soak))
                    {
                        return (null, "--soak needs a number of minutes greater than 0");
                    }
                    // A soak is a bot run, so it switches Autoplay on as well. Conflict relies on
                    // this: whatever it refuses with Autoplay it also refuses with --soak.
                    options = options with { Soak = soak, Autoplay = true };
                    break;
                case "--edit":
                    var editValue = Value();
                    // No number is a valid form here, not an error. In "--edit --level-file
                    // my.json" the next argument is an option, so Value() gives null and leaves it
                    // to be read in its own turn; Conflict later makes sure that a level file was
                    // named.
                    if (editValue is null)
                    {
                        options = options with { EditLevelFile = true };
                        break;
                    }
                    // A value that is present must be a level number. A path typed straight after
                    // --edit is therefore refused instead of being taken for a level file.
                    if (!int.TryParse(editValue, NumberStyles.None, CultureInfo.InvariantCulture, out var edit) || edit < 1)
                    {
                        return (null, "--edit needs a level number from 1 (or none, with --level-file)");
                    }
                    options = options with { Edit = edit };
                    break;
                case "--msaa" or "--vsync":
                    var onOff = Value();
                    // The pattern also refuses null, so a missing word needs no test of its own.
                    // The words are matched exactly: "On" or "true" is an error.
                    if (onOff is not ("on" or "off"))
                    {
                        return (null, $"{arg} needs on or off");
                    }
                    // "off" stores false, not null: false overrides the settings file for this
                    // run, while null leaves its choice alone.
                    options = arg == "--msaa" ? options with { Multisampling = onOff == "on" } : options with { VSync = onOff == "on" };
                    break;
                case "--frame-cap":
                    // NumberStyles.None already rules out negative numbers, so the upper bound is
                    // the one range test left. 0 passes on purpose, since it means no cap.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out var cap) || cap > 1000)
                    {
                        return (null, "--frame-cap needs a number of frames a second from 0 (no cap) to 1000");
                    }
                    options = options with { FrameCap = cap };
                    break;
                case "--render-scale":
                    {
                        var given = Value();
                        if (given == "auto")
                        {
                            // 0 can stand for auto because it lies outside the 0.5 to 1 that a
                            // typed share must keep to. A typed "0" is refused, so auto is the one
                            // way to get it.
                            options = options with { RenderScale = 0f };
                        }
                        else if (float.TryParse(given, NumberStyles.Float, CultureInfo.InvariantCulture, out var share) && share is >= 0.5f and <= 1f)
                        {
                            options = options with { RenderScale = share };
                        }
                        else
                        {
                            return (null, "--render-scale needs auto or a share from 0.5 to 1");
                        }
                        break;
                    }
                default:
                    // Stray words land here too: in "--seed 3 4" the 3 is consumed as the value
                    // and the message is about '4'.
                    return (null, $"unknown option '{arg}'");
            }
        }
        // Runs after the loop because a partner may come later on the line, as the file does in
        // "--edit --level-file my.json". The first conflict found discards the options.
        return Conflict(options) is { } conflict ? (null, conflict) : (options, null);
    }

    /// <summary>The options that take no value: each sets one switch.</summary>
    private static readonly Dictionary<string, Func<LaunchOptions, LaunchOptions>> Flags = new()
    {
        ["--headless"] = o => o with { Headless = true },
        ["--dev"] = o => o with { Dev = true },
        ["--help"] = o => o with { Help = true },
        ["-h"] = o => o with { Help = true },
        ["--version"] = o => o with { Version = true },
        ["--offline"] = o => o with { Offline = true },
        ["--autoplay"] = o => o with { Autoplay = true },
        ["--check-levels"] = o => o with { CheckLevels = true },
    };

    /// <summary>The options that take a folder, file or name, with what the message says it needs when it is blank.</summary>
    private static readonly Dictionary<string, (string Needs, Func<LaunchOptions, string, LaunchOptions> Set)> Texts = new()
    {
        ["--data-dir"] = ("a folder", (o, v) => o with { DataDir = v }),
        ["--cache-dir"] = ("a folder", (o, v) => o with { CacheDir = v }),
        ["--scene"] = ("a scene name", (o, v) => o with { Scene = v }),
        ["--capture"] = ("a folder", (o, v) => o with { CaptureDir = v }),
        ["--level-file"] = ("a level file", (o, v) => o with { LevelFile = v }),
        ["--record"] = ("a file", (o, v) => o with { Record = v }),
        ["--replay"] = ("a file", (o, v) => o with { Replay = v }),
    };

    /// <summary>Options that do not go together, as the message that says so; null when they all do.</summary>
    private static string? Conflict(LaunchOptions options)
    {
        // Comes first so that the tests below can count on a file being there whenever
        // EditLevelFile is set.
        if (options.EditLevelFile && options.LevelFile is null)
        {
            return "--edit needs a level number from 1, or --level-file with the file to show";
        }
        // Also keeps the two forms of --edit apart: the bare form has a level file by now, and a
        // level file together with Edit is refused here.
        if (options.LevelFile is not null && (options.Level is not null || options.Scene is not null || options.Edit is not null || options.Soak is not null || options.Replay is not null))
        {
            return "--level-file names the level to play; it goes with none of --level, --scene, --edit N, --soak, --replay";
        }
        // --soak needs no mention, as the test before this one has already refused it beside a
        // level file.
        if (options.EditLevelFile && (options.Autoplay || options.CheckLevels))
        {
            return "--edit shows a level without playing it; it goes with none of --autoplay, --check-levels";
        }
        // --check-levels is left to the last test, which refuses it beside Edit.
        if (options.Edit is not null && (options.Scene is not null || options.Level is not null || options.Autoplay || options.Soak is not null))
        {
            return "--edit shows a level without playing it; it goes with none of --scene, --level, --autoplay";
        }
        if (options.Replay is not null && options.Record is not null)
        {
            return "--replay plays a recording back; it goes without --record";
        }
        // The default is a list of one zero, so a run without --start-delay passes. "--start-delay
        // 0,0.7" has two values, one play for each, and an ordinary bot run has just one start to
        // delay.
        if (options.StartDelays.Count > 1 && !options.CheckLevels)
        {
            return "--start-delay takes a list only with --check-levels; the bot plays one run otherwise";
        }
        // --soak is refused here through the Autoplay it sets. A level file passes, and
        // LevelCheckLaunch then checks that file in place of the game's levels.
        if (options.CheckLevels && (options.Edit is not null || options.Scene is not null || options.Autoplay || options.Input is not null || options.CaptureDir is not null || options.Frames is not null || options.Seconds is not null))
        {
            return "--check-levels runs by itself; it goes only with --level, --seed, --start-delay, --data-dir, --cache-dir, --dev and --headless";
        }
        return null;
    }

    /// <summary>
    /// Answers the delays in the order they were typed, repeats included, or null for the whole
    /// list as soon as one entry is bad.
    /// </summary>
    private static float[]? ParseDelays(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return null;
        }
        // Entries are trimmed but empty ones are kept: "0, 0.7" in quotes gives 0 and 0.7, while
        // "0,,1" gives three parts whose empty middle one fails to parse, so a doubled comma is
        // reported and not skipped.
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        var delays = new float[parts.Length];
        for (var i = 0; i < parts.Length; i++)
        {
            // The style allows digits and a decimal point but no sign or exponent, so "-1" fails
            // to parse without a lower bound being tested. The value is written straight into the
            // array and then compared: 60 passes, 60.5 does not. The invariant culture keeps the
            // point as the decimal mark, which leaves the comma free to separate entries.
            if (!float.TryParse(parts[i], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out delays[i]) || delays[i] > 60f)
            {
                return null;
            }
        }
        // Holds at least one value, because splitting a text that is not blank gives at least one
        // part.
        return delays;
    }
}
