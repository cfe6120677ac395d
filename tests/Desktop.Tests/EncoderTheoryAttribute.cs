using Wobble.Engine.Platform;

namespace Wobble.Desktop.Tests;

/// <summary>A theory that needs ffmpeg and ffprobe; shown as skipped only where they are not installed.</summary>
public sealed class EncoderTheoryAttribute : TheoryAttribute
{
    public EncoderTheoryAttribute()
    {
        if (ProcessRunner.Find("ffmpeg") is null || ProcessRunner.Find("ffprobe") is null)
        {
            Skip = "ffmpeg and ffprobe are not installed (scripts/ensure-deps.sh installs them)";
        }
    }
}
