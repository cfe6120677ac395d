using System.Diagnostics;
using System.Globalization;
using System.Text;
using Wobble.Engine.Core;
using Wobble.Engine.Logging;
using Wobble.Engine.Platform;

namespace Wobble.Game.Tools;

/// <summary>
/// Watches a long run: once a minute of wall time it logs the process's memory, the physics library's
/// bodies (a count that grows with every leaked object tree), the exceptions and errors logged so far
/// and the size of every file in the data and cache folders; after
/// <see cref="Minutes"/> it logs a summary line and quits.
/// </summary>
public sealed class SoakMonitor : Component
{
    /// <summary>The minute whose figures the end is compared with.</summary>
    public const int BASELINE_MINUTE = 5;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Dictionary<string, long> _baselineSizes = new();
    private readonly StringBuilder _line = new();
    private int _minutesLogged;
    private double _baselineMiB;
    private int _exceptions;
    private int _errors;
    private bool _subscribed;

    /// <summary>Wall-clock minutes the run lasts.</summary>
    public double Minutes { get; private set; }

    public static SoakMonitor Attach(Runtime runtime, double minutes)
    {
        var host = runtime.CreateObject("SoakMonitor");
        host.KeepAcrossSceneLoads();
        var monitor = host.AddComponent<SoakMonitor>();
        monitor.Minutes = minutes;
        return monitor;
    }

    protected override void OnFrame()
    {
        if (!_subscribed)
        {
            _subscribed = true;
            Runtime.Logger.MessageLogged += Count;
        }
        var elapsed = _clock.Elapsed.TotalMinutes;
        var minute = (int)Math.Floor(elapsed);
        if (minute > _minutesLogged || elapsed >= Minutes)
        {
            _minutesLogged = minute;
            Report(elapsed);
        }
        if (elapsed >= Minutes)
        {
            Summarise(elapsed);
            Runtime.Quit();
        }
    }

    private void Count(string message, string stackTrace, LogKind kind)
    {
        if (kind == LogKind.Exception)
        {
            _exceptions++;
        }
        else if (kind is LogKind.Error or LogKind.Assert)
        {
            _errors++;
        }
    }

    private static double MemoryMiB()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var self = Process.GetCurrentProcess();
        return self.WorkingSet64 / (1024.0 * 1024.0);
    }

    private void Report(double elapsed)
    {
        var memory = MemoryMiB();
        var sizes = FileSizes();
        if (_minutesLogged == BASELINE_MINUTE || (_baselineSizes.Count == 0 && _minutesLogged >= BASELINE_MINUTE))
        {
            _baselineMiB = memory;
            _baselineSizes.Clear();
            foreach (var pair in sizes)
            {
                _baselineSizes[pair.Key] = pair.Value;
            }
        }
        _line.Clear();
        _line.Append(CultureInfo.InvariantCulture, $"Soak: {elapsed:0.0} min, memory {memory:0.0} MiB, managed {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MiB (committed {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024.0 * 1024.0):0.0} MiB), ");
        // Native memory that grows is told apart here: the C heap's blocks in use against those freed but
        // still held, and the methods compiled so far (compiled code and the compiler's scratch memory).
        if (NativeHeap.Read() is { } heap)
        {
            _line.Append(CultureInfo.InvariantCulture, $"native heap in use {heap.InUse / (1024.0 * 1024.0):0.0} MiB, free {heap.Free / (1024.0 * 1024.0):0.0} MiB, mapped {heap.Mapped / (1024.0 * 1024.0):0.0} MiB, ");
        }
        _line.Append(CultureInfo.InvariantCulture, $"compiled methods {System.Runtime.JitInfo.GetCompiledMethodCount()}, physics bodies {Runtime.Physics.LibraryBodyCount}, exceptions {_exceptions}, errors {_errors}, files");
        foreach (var pair in sizes)
        {
            _line.Append(CultureInfo.InvariantCulture, $" {pair.Key}={pair.Value}");
        }
        Log.Info(_line.ToString());
    }

    private void Summarise(double elapsed)
    {
        var memory = MemoryMiB();
        var growing = new List<string>();
        foreach (var pair in FileSizes())
        {
            if (_baselineSizes.TryGetValue(pair.Key, out var before) && pair.Value > before)
            {
                growing.Add($"{pair.Key} {before}->{pair.Value}");
            }
        }
        var change = _baselineMiB > 0 ? (memory - _baselineMiB) / _baselineMiB * 100 : 0;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Soak done: {elapsed:0.0} min, memory at {BASELINE_MINUTE} min {_baselineMiB:0.0} MiB, at the end {memory:0.0} MiB ({change:+0.0;-0.0} %), exceptions {_exceptions}, errors {_errors}, growing files: {(growing.Count == 0 ? "none" : string.Join(", ", growing))}"));
    }

    private SortedDictionary<string, long> FileSizes()
    {
        var sizes = new SortedDictionary<string, long>(StringComparer.Ordinal);
        foreach (var (label, folder) in new[] { ("data", Runtime.App.DataDirectory), ("cache", Runtime.App.CacheDirectory) })
        {
            if (!Directory.Exists(folder))
            {
                continue;
            }
            foreach (var file in Directory.EnumerateFiles(folder))
            {
                try
                {
                    sizes[label + "/" + Path.GetFileName(file)] = new FileInfo(file).Length;
                }
                catch (IOException)
                {
                    // A file replaced while listed is measured next minute.
                }
            }
        }
        return sizes;
    }
}
