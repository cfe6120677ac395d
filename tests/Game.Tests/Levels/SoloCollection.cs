namespace Wobble.Game.Tests.Levels;

/// <summary>
/// Tests that count this thread's allocations run alone: work of tests running beside them (task
/// continuations that finish inline) would otherwise be counted on their thread.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoloCollection
{
    public const string Name = "solo";
}
