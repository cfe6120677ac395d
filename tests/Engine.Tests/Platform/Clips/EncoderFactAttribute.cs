using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform.Clips;

/// <summary>A test that needs ffmpeg and ffprobe; shown as skipped only where they are not installed.</summary>
public sealed class EncoderFactAttribute : FactAttribute
{
    public EncoderFactAttribute()
    {
        if (ProcessRunner.Find("ffmpeg") is null || ProcessRunner.Find("ffprobe") is null)
        {
            Skip = "ffmpeg and ffprobe are not installed (scripts/ensure-deps.sh installs them)";
        }
    }
}
