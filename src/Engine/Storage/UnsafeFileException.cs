namespace Wobble.Engine.Storage;

/// <summary>
/// A file the game was to write is a symbolic link, or not a plain file of this user: it was left as
/// it is. An <see cref="IOException"/>, so a failed write is handled the same way.
/// </summary>
public sealed class UnsafeFileException(string message) : IOException(message)
{
    public static UnsafeFileException Link(string path) => new($"'{path}' is a symbolic link: not written through");
}
