using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Wobble.Game.Core.Levels;
using Wobble.Game.Core.Levels.Editing;

namespace Wobble.Benchmarks;

/// <summary>
/// What the editor's model costs as a level grows: one shipped level laid end to end more and more
/// times, and for each size the time of one drag step (a move and the problems worked out again, as
/// the editor does each frame of a drag), of writing the file's text, and the text's size.
/// </summary>
public static class LevelEditBenchmark
{
    private const int Steps = 40;

    public static int Run(string[] args)
    {
        var level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        var root = Directory.CreateTempSubdirectory("wobble-bench-edit-").FullName;
        try
        {
            Console.WriteLine($"level {level} laid end to end: per drag step (move + problems) and per write, ms (median of {Steps})");
            foreach (var times in new[] { 1, 3, 6, 12, 24, 48 })
            {
                var assets = LongLevel.MakeAssets(root, times, level);
                var file = Path.Combine(assets, "levels", $"WK_level_{level:00}.json");
                var data = LevelFileReader.ReadFile(Path.GetFileName(file), file);
                if (data.Platforms.Count > LevelFileReader.MAX_PLATFORMS)
                {
                    break;
                }
                var doc = new LevelDocument(data);
                var platform = new EntryRef(EntryKind.Platform, data.Platforms.Count / 2);
                var start = doc.PositionOf(platform);
                var drag = new object();
                var step = new List<double>();
                var write = new List<double>();
                var bytes = 0;
                for (var i = 0; i < Steps; i++)
                {
                    var clock = Stopwatch.StartNew();
                    // Between two places a whole grid step apart, so that every step moves it.
                    doc.Move(platform, start + new Vector3(0, 0, i % 2 == 0 ? 0.1f : 0.3f), drag);
                    _ = doc.Problems.Count;
                    step.Add(clock.Elapsed.TotalMilliseconds);
                    clock.Restart();
                    bytes = LevelFileWriter.Write(doc.Level, doc.Header).Length;
                    write.Add(clock.Elapsed.TotalMilliseconds);
                }
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {data.Platforms.Count,5} platforms, {data.Hazards.Count,4} hazards, {data.Decoration.Count,5} decorations: drag step {Median(step),7:0.00} ms, write {Median(write),6:0.00} ms, {bytes / 1024.0,7:0.0} KiB"));
            }
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
