using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Wobble.Backend;

/// <summary>
/// Each frame's wall time, from one frame's start to the next (waits, drawing and the swap
/// included), kept in a buffer sized up front and written to a file when the window closes, one
/// time in milliseconds a line. Frames past <see cref="Capacity"/> are not kept.
/// </summary>
public sealed class FrameTimeLog
{
    /// <summary>The most frames kept: 2^17, a little over 36 minutes at 60 frames a second.</summary>
    public const int Capacity = 1 << 17;

    private readonly string _path;
    private readonly float[] _milliseconds = new float[Capacity];
    private long _lastStart = -1;
    private int _count;

    /// <param name="path">The file written by <see cref="Save"/>.</param>
    public FrameTimeLog(string path) => _path = path;

    /// <summary>Frame times kept so far.</summary>
    public int Count => _count;

    /// <summary>Called at the start of every frame: the time since the last call is the last frame's.</summary>
    public void FrameStarted()
    {
        var now = Stopwatch.GetTimestamp();
        if (_lastStart >= 0 && _count < Capacity)
        {
            _milliseconds[_count++] = (float)Stopwatch.GetElapsedTime(_lastStart, now).TotalMilliseconds;
        }
        _lastStart = now;
    }

    /// <summary>Writes the kept times; the frame under way when the window closes ends here too.</summary>
    public void Save()
    {
        FrameStarted();
        var text = new StringBuilder(_count * 8);
        for (var i = 0; i < _count; i++)
        {
            text.Append(_milliseconds[i].ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        }
        File.WriteAllText(_path, text.ToString());
    }
}
