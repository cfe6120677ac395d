namespace Wobble.Game.Core.Levels.Rules;

/// <summary>What <see cref="LevelRules.Check"/> found in one level: its measures and the rules it breaks.</summary>
public sealed record LevelCheck
{
    public required string FileName { get; init; }

    public int Theme { get; init; }

    /// <summary>Metres from the spawn point to the finish.</summary>
    public float CourseLength { get; init; }

    public required IReadOnlyList<GapMeasure> Gaps { get; init; }

    public required IReadOnlyList<HazardClearance> Hazards { get; init; }

    public required IReadOnlyList<CourseStretch> Stretches { get; init; }

    /// <summary>One sentence per broken rule, naming the entries.</summary>
    public required IReadOnlyList<string> Problems { get; init; }

    /// <summary>The same problems, each with the entries it names.</summary>
    public IReadOnlyList<RuleProblem> Broken { get; init; } = [];

    public bool Fair => Problems.Count == 0;
}
