namespace Wobble.Game.Core.Levels.Rules;

/// <summary>A walk between two markers (the spawn, a checkpoint, the finish): metres and the seconds it takes at a good player's pace.</summary>
public readonly record struct CourseStretch(string From, string To, float Metres, float Seconds);
