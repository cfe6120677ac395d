using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Wobble.Engine.Storage;

/// <summary>
/// One running copy owns a data folder: an advisory lock on <see cref="FileName"/> in it, held while
/// this object lives and released by the kernel when the process ends in any way, a crash or a kill
/// included. A second copy on the same folder finds it held and is told which process holds it.
/// </summary>
public sealed class FolderLock : IDisposable
{
    /// <summary>The lock file in the folder; it holds the owner's process id, for the message a second copy gives.</summary>
    public const string FileName = ".lock";

    private FileStream? _file;

    private FolderLock(string folder, FileStream file)
    {
        Folder = folder;
        _file = file;
    }

    /// <summary>The folder owned.</summary>
    public string Folder { get; }

    /// <summary>How an attempt to take a folder ended.</summary>
    public enum Outcome
    {
        /// <summary>This process owns the folder now.</summary>
        Taken,

        /// <summary>Another running process owns it.</summary>
        Held,

        /// <summary>The lock file could not be made (an unwritable folder, a link in its place): nobody owns it.</summary>
        Unavailable,
    }

    /// <summary>
    /// Takes <paramref name="folder"/> (made when missing) without waiting. <paramref name="detail"/> is
    /// the owner's process id when <see cref="Outcome.Held"/>, why when <see cref="Outcome.Unavailable"/>.
    /// </summary>
    public static Outcome TryTake(string folder, out FolderLock? taken, out string detail)
    {
        taken = null;
        detail = string.Empty;
        var full = Path.GetFullPath(folder);
        var path = Path.Combine(full, FileName);
        FileStream file;
        try
        {
            Directory.CreateDirectory(full);
            file = SafeFile.OpenAppend(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail = ex.Message;
            return Outcome.Unavailable;
        }
        if (!TryLock(file))
        {
            file.Dispose();
            detail = ReadOwner(path);
            return Outcome.Held;
        }
        try
        {
            file.SetLength(0);
            file.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            file.Flush();
        }
        catch (IOException)
        {
            // A full disk: the lock holds all the same; only the owner's id is missing from the message.
        }
        taken = new FolderLock(full, file);
        return Outcome.Taken;
    }

    /// <summary>Gives the folder up (ending the process does too).</summary>
    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }

    private static bool TryLock(FileStream file)
    {
        if (OperatingSystem.IsWindows())
        {
            try
            {
                file.Lock(0, 1);
                return true;
            }
            catch (IOException)
            {
                return false;
            }
        }
        return flock(file.SafeFileHandle.DangerousGetHandle().ToInt32(), LOCK_EX | LOCK_NB) == 0;
    }

    /// <summary>The owner's id from the lock file, read past the runtime's own file locking (which the held lock would refuse).</summary>
    private static unsafe string ReadOwner(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return "unknown";
        }
        var fd = open(path, 0 /* O_RDONLY */);
        if (fd < 0)
        {
            return "unknown";
        }
        var buffer = stackalloc byte[16];
        var count = read(fd, buffer, 16);
        close(fd);
        var text = count > 0 ? Encoding.ASCII.GetString(buffer, (int)count).Trim() : string.Empty;
        return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid.ToString(CultureInfo.InvariantCulture) : "unknown";
    }

    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;

    [DllImport("libc", SetLastError = true)]
    private static extern int flock(int fd, int operation);

    [DllImport("libc", SetLastError = true)]
    private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern unsafe nint read(int fd, byte* buffer, nint count);

    [DllImport("libc")]
    private static extern int close(int fd);
}
