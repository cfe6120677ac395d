/*
 * Times the making of each library sound in turn and prints it beside the clip's length and
 * levels, then exports the sounds as WAV files if a folder was named.
 */
using System.Diagnostics;
using Wobble.Engine.Audio;
using Wobble.Game.Audio;

namespace Wobble.Benchmarks;

/// <summary>Synthesises every sound of the library, prints its time and levels, and writes WAV files when given a folder.</summary>
public static class SoundBenchmark
{
    public static int Run(string[] args)
    {
        Console.WriteLine($"{"sound",-18} {"seconds",8} {"peak",6} {"rms",6} {"made in",9}");
        var total = Stopwatch.StartNew();
        foreach (var name in SoundLibrary.Names)
        {
            var watch = Stopwatch.StartNew();
            // Only this call is inside the row's time; the clip's figures are read after the watch
            // stops.
            var clip = SoundLibrary.Get(name);
            watch.Stop();
            Console.WriteLine($"{name,-18} {clip.Length,8:0.000} {clip.Peak,6:0.000} {clip.Rms,6:0.000} {watch.Elapsed.TotalMilliseconds,7:0.0} ms");
        }
        // Includes the printing of the rows, so it exceeds their sum, but not the WAV export
        // below.
        Console.WriteLine($"all sounds made in {total.Elapsed.TotalMilliseconds:0} ms");
        if (args.Length > 0)
        {
            var written = SoundLibrary.WriteAll(args[0]);
            Console.WriteLine($"wrote {written.Count} WAV files to {Path.GetFullPath(args[0])}");
        }
        return 0;
    }
}
