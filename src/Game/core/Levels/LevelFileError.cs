namespace Wobble.Game.Core.Levels;

/// <summary>A level file that cannot be used: the message names the file, the entry and the field.</summary>
public sealed class LevelFileError(string message) : Exception(message);
