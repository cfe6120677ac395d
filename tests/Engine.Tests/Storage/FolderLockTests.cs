/*
 * Checks that FolderLock gives a folder to one owner at a time and does not follow a link planted
 * in place of its lock file. TryTake answers with an outcome, the lock when it was taken, and a
 * text whose meaning depends on the outcome; disposing the lock frees the folder.
 */
using System.Globalization;
using Wobble.Engine.Storage;

namespace Wobble.Engine.Tests.Storage;

public sealed class FolderLockTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("wobble-lock-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void AFolder_HasOneOwnerAtATime_AndIsFreeAgainWhenItLetsGo()
    {
        // The folder does not exist yet, so TryTake must also cope with creating it.
        var folder = Path.Combine(_root, "data");
        Assert.Equal(FolderLock.Outcome.Taken, FolderLock.TryTake(folder, out var first, out _));
        using (first)
        {
            // The lock holds even within one process, and the text then carries the holder's
            // process id.
            Assert.Equal(FolderLock.Outcome.Held, FolderLock.TryTake(folder, out var second, out var owner));
            Assert.Null(second);
            Assert.Equal(Environment.ProcessId.ToString(CultureInfo.InvariantCulture), owner);
        }
        Assert.Equal(FolderLock.Outcome.Taken, FolderLock.TryTake(folder, out var third, out _));
        third!.Dispose();
    }

    [Fact]
    public void ALinkInPlaceOfTheLockFile_IsNotWrittenThrough()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = Path.Combine(_root, "data");
        Directory.CreateDirectory(folder);
        var outside = Path.Combine(_root, "outside.txt");
        File.WriteAllText(outside, "mine");
        File.CreateSymbolicLink(Path.Combine(folder, FolderLock.FileName), outside);
        // For Unavailable the text is the reason rather than an owner.
        Assert.Equal(FolderLock.Outcome.Unavailable, FolderLock.TryTake(folder, out var taken, out var why));
        Assert.Null(taken);
        Assert.Contains("symbolic link", why);
        Assert.Equal("mine", File.ReadAllText(outside));
    }
}
