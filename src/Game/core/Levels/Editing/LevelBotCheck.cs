using System.Numerics;
using System.Runtime.CompilerServices;
using Wobble.Engine.Core;

namespace Wobble.Game.Core.Levels.Editing;

/// <summary>
/// "Can the bot finish it?": plays a level headless with the bot, in the background, and answers
/// whether it got to the finish and, when not, where it stopped. The bot lives with the tools, which
/// the game does not reference; the launcher provides one (<see cref="LevelBotChecks"/>).
/// </summary>
public interface ILevelBotCheck
{
    /// <summary>
    /// Plays <paramref name="level"/> with the bot; ends as cancelled (an
    /// <see cref="OperationCanceledException"/>) soon after <paramref name="token"/> is cancelled.
    /// </summary>
    Task<BotCheckAnswer> CheckAsync(LevelData level, CancellationToken token);
}

/// <summary>
/// What the bot check found: whether the bot finished, the seconds it played (its finish time when
/// it finished), where it stopped when it did not (the furthest place it stood), and a sentence of it.
/// </summary>
public sealed record BotCheckAnswer(bool Finished, float Seconds, Vector3? StoppedAt, string Text);

/// <summary>The bot check a runtime's launcher provides, one per runtime; none where the tools are not there.</summary>
public static class LevelBotChecks
{
    private static readonly ConditionalWeakTable<Runtime, ILevelBotCheck> Checks = new();

    public static void Provide(Runtime runtime, ILevelBotCheck check) => Checks.AddOrUpdate(runtime, check);

    /// <summary>The runtime's bot check, or null when its launcher gave none.</summary>
    public static ILevelBotCheck? Of(Runtime runtime) => Checks.TryGetValue(runtime, out var check) ? check : null;
}
