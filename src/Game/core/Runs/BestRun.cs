using Wobble.Engine.Animation;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// One finished attempt at a level: the figure's part poses through the run, the times at which each
/// checkpoint was reached and the finish time, all in seconds of the level's clock since play began.
/// </summary>
public sealed class BestRun
{
    public BestRun(string level, PoseTrack poses, float finishTime, IReadOnlyList<float> checkpointTimes)
    {
        Level = level;
        Poses = poses;
        FinishTime = finishTime;
        CheckpointTimes = checkpointTimes;
    }

    /// <summary>The level's scene name, such as "WK_level_03".</summary>
    public string Level { get; }

    /// <summary>The figure's parts in <see cref="RunParts.Names"/> order.</summary>
    public PoseTrack Poses { get; }

    /// <summary>Seconds from the start of play to the finish.</summary>
    public float FinishTime { get; }

    /// <summary>When each checkpoint was reached, in the order they were reached.</summary>
    public IReadOnlyList<float> CheckpointTimes { get; }
}
