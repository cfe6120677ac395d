using System.Globalization;
using Wobble.Engine.Content;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Rules;

namespace Wobble.Game.Tools;

/// <summary>
/// <c>--check-levels</c>: for each level file, its gaps at the platforms' furthest travel, the room
/// around its hazards, the walks between checkpoints, the rules it breaks, and how the bot fares
/// playing it headless. The bot plays in folders of its own, so the player's progress is untouched.
/// </summary>
public static class LevelCheckRun
{
    private static readonly string[] ThemeNames = ["meadow", "sunset", "ice"];

    /// <summary>
    /// Checks every level of <paramref name="app"/>'s assets, or only level <paramref name="only"/>;
    /// answers 0 when all keep the rules and the bot finished them, 1 when not, 2 when there is no such level.
    /// The bot plays each level once per start delay in <paramref name="startDelays"/> (seconds on the
    /// start screen; once without a delay by default).
    /// </summary>
    public static int Run(AppInfo app, TextWriter output, TextWriter errors, int? only = null, IReadOnlyList<float>? startDelays = null)
    {
        startDelays ??= [0f];
        var assets = new AssetStore(app.AssetsDirectory);
        var files = GameScenes.LevelFiles(assets);
        if (only > files.Count)
        {
            errors.WriteLine($"wobble-walk: there is no level {only}; the game has {files.Count}");
            return 2;
        }
        var (fair, finished, count) = (0, 0, 0);
        var scratch = Directory.CreateTempSubdirectory("wobble-check-").FullName;
        try
        {
            for (var i = 0; i < files.Count; i++)
            {
                var number = i + 1;
                if (only is int wanted && wanted != number)
                {
                    continue;
                }
                count++;
                var (keeps, all) = CheckOne(app, Path.GetFileName(files[i]), assets.Resolve(files[i]), (data, d) => BotTrial.Play(data, number, startDelays[d]),
                    Path.Combine(scratch, F($"{number}")), output, startDelays);
                fair += keeps ? 1 : 0;
                finished += all ? 1 : 0;
            }
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        output.WriteLine($"{count} level{(count == 1 ? "" : "s")} checked: {fair} keep every rule, the bot finished {finished}");
        return fair == count && finished == count ? 0 : 1;
    }

    /// <summary>
    /// <c>--check-levels --level-file PATH</c>: the one file's rules, and the bot's play of it as a
    /// player's own level is played; answers 0 when it keeps every rule and the bot finished it, else 1.
    /// </summary>
    public static int RunFile(AppInfo app, string path, TextWriter output, IReadOnlyList<float>? startDelays = null)
    {
        startDelays ??= [0f];
        var full = Path.GetFullPath(path);
        var scratch = Directory.CreateTempSubdirectory("wobble-check-").FullName;
        try
        {
            var (keeps, all) = CheckOne(app, Path.GetFileName(full), full, (data, d) => BotTrial.PlayFile(data, full, startDelays[d]), scratch, output, startDelays);
            output.WriteLine($"1 level checked: {(keeps ? 1 : 0)} keep every rule, the bot finished {(all ? 1 : 0)}");
            return keeps && all ? 0 : 1;
        }
        finally
        {
            try
            {
                Directory.Delete(scratch, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>One level file's check: whether it keeps every rule (par included) and whether the bot finished every play.</summary>
    private static (bool Keeps, bool Finished) CheckOne(AppInfo app, string name, string? path, Func<AppInfo, int, BotTrial.Result> play, string scratch,
        TextWriter output, IReadOnlyList<float> startDelays)
    {
        LevelCheck check;
        LevelData data;
        try
        {
            data = LevelFileReader.ReadFile(name, path);
            check = LevelRules.Check(data);
        }
        catch (LevelFileError error)
        {
            output.WriteLine($"{name}: refused: {error.Message}");
            output.WriteLine();
            return (false, false);
        }
        Describe(check, output);
        var parKept = true;
        var all = true;
        for (var d = 0; d < startDelays.Count; d++)
        {
            // Each play starts from fresh folders: a finished run moves the stored level on.
            var folder = Path.Combine(scratch, F($"{d}"));
            var trial = play(app with { DataDirectory = Path.Combine(folder, "data"), CacheDirectory = Path.Combine(folder, "cache"), IsHeadless = true }, d);
            all &= trial.Finished;
            var delay = startDelays.Count > 1 || startDelays[d] > 0 ? F($", start delay {startDelays[d]:0.0#} s") : "";
            output.WriteLine($"  bot (seed {app.Seed?.ToString(CultureInfo.InvariantCulture) ?? "none"}{delay}): {BotLine(trial)}");
            if (data.Par is { } par && trial.Finished && trial.Seconds > par.Bronze)
            {
                // A careful walk should earn at least bronze: a par under the bot's time is set too tight.
                output.WriteLine(F($"  broken: par: the bronze time {par.Bronze:0.#} s is under the bot's {trial.Seconds:0.0} s"));
                parKept = false;
            }
        }
        if (data.Par is { } times)
        {
            output.WriteLine(F($"  par: gold {times.Gold:0.#} s, silver {times.Silver:0.#} s, bronze {times.Bronze:0.#} s"));
        }
        output.WriteLine();
        return (check.Fair && parKept, all);
    }

    public static void Describe(LevelCheck check, TextWriter output)
    {
        var theme = check.Theme >= 0 && check.Theme < ThemeNames.Length ? ThemeNames[check.Theme] : check.Theme.ToString(CultureInfo.InvariantCulture);
        output.WriteLine(F($"{check.FileName} ({theme}): course {check.CourseLength:0.0} m, {check.Gaps.Count + 1} platforms, {check.Hazards.Count} hazards"));
        if (check.Gaps.Count > 0)
        {
            var widest = check.Gaps.MaxBy(g => g.Widest);
            var list = string.Join(", ", check.Gaps.Select(g => F($"{g.From}-{g.To} {Metres(g.Widest)}")));
            output.WriteLine(F($"  gaps at furthest travel, m (platforms): {list}; widest {Metres(widest.Widest)} ({widest.From}-{widest.To}), at most {LevelRules.MAX_GAP:0.00}"));
        }
        var walks = string.Join("; ", check.Stretches.Select(s => F($"{s.From} > {s.To} {s.Metres:0.0} m (~{s.Seconds:0} s)")));
        output.WriteLine($"  walks: {walks}");
        foreach (var h in check.Hazards)
        {
            var line = F($"  hazards[{h.Index}] {h.Name} z {Metres(h.ZoneNear)}-{Metres(h.ZoneFar)}: run-up {Metres(h.RunUp)} m");
            line += h.Checkpoint is { } c ? $", checkpoint {Metres(c)} m" : ", no checkpoint";
            line += h.Moving is { } m ? $", moving platform {Metres(m)} m" : ", no moving platform";
            if (h.VentGap is { } v)
            {
                line += $", vent gap {Metres(v)} m";
            }
            output.WriteLine(line);
        }
        if (check.Fair)
        {
            output.WriteLine("  rules: all kept");
            return;
        }
        foreach (var problem in check.Problems)
        {
            output.WriteLine("  broken: " + problem);
        }
    }

    private static string BotLine(BotTrial.Result trial)
    {
        if (!trial.Finished)
        {
            return "failed: " + trial.Outcome;
        }
        var line = F($"finished in {trial.Seconds:0.0} s, falls {trial.Falls}");
        if (trial.Checkpoints.Count > 0)
        {
            line += ", checkpoints at " + string.Join(", ", trial.Checkpoints.Select(t => F($"{t:0.0} s")));
        }
        return line;
    }

    /// <summary>Metres to the centimetre; a rounding error around zero reads 0.00, never -0.00.</summary>
    public static string Metres(float value)
    {
        var rounded = Math.Round(value, 2);
        return (rounded == 0 ? 0 : rounded).ToString("0.00", CultureInfo.InvariantCulture);
    }

    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
