using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Wobble.Engine.Storage;

/// <summary>
/// Opens the files the game writes without following a final symbolic link, so that a link planted in
/// the data or cache folder never leads a write to a file elsewhere. A file that is kept (appended to or
/// started over) must also be a plain file of this user with no other hard link; anything else is
/// refused with <see cref="UnsafeFileException"/> and left as it is. On Linux the kernel does the
/// refusing (<c>O_NOFOLLOW</c>, <c>O_EXCL</c>) at the moment of opening; elsewhere the path is looked
/// at first.
/// </summary>
public static class SafeFile
{
    /// <summary>
    /// Opens <paramref name="path"/> to append to it, creating it when missing. Throws
    /// <see cref="UnsafeFileException"/> for a link or a file that is not ours, and
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it cannot be opened.
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        var stream = Open(path, Mode.Append);
        stream.Seek(0, SeekOrigin.End);
        return stream;
    }

    /// <summary>Opens <paramref name="path"/> and empties it, creating it when missing; refuses as <see cref="OpenAppend"/>.</summary>
    public static FileStream OpenTruncate(string path)
    {
        var stream = Open(path, Mode.Truncate);
        // Emptied only after the checks, so a file that is not ours keeps its content.
        stream.SetLength(0);
        return stream;
    }

    /// <summary>
    /// Creates <paramref name="path"/>, which must not exist yet. An entry already there (a link, or the
    /// leftover of a killed writer) is removed (the entry, never what a link points to) and the file
    /// created once more; a second clash throws <see cref="IOException"/>.
    /// </summary>
    public static FileStream CreateNew(string path)
    {
        try
        {
            return Open(path, Mode.CreateNew);
        }
        catch (FileExistsException)
        {
            File.Delete(path);
            return Open(path, Mode.CreateNew);
        }
    }

    private enum Mode
    {
        Append,
        Truncate,
        CreateNew,
    }

    private static FileStream Open(string path, Mode mode)
    {
        var full = Path.GetFullPath(path);
        return OperatingSystem.IsLinux() ? OpenLinux(full, mode) : OpenManaged(full, mode);
    }

    private static FileStream OpenLinux(string path, Mode mode)
    {
        var flags = Native.O_WRONLY | Native.O_CREAT | Native.O_NOFOLLOW | Native.O_CLOEXEC | Native.O_NONBLOCK;
        flags |= mode switch
        {
            Mode.Append => Native.O_APPEND,
            Mode.CreateNew => Native.O_EXCL,
            _ => 0,
        };
        var fd = Native.open(path, flags, 0x1B6 /* 0666, less the umask */);
        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                Native.ELOOP => UnsafeFileException.Link(path),
                Native.EEXIST => new FileExistsException(path),
                Native.EACCES or Native.EPERM => new UnauthorizedAccessException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}"),
                Native.ENXIO => new UnsafeFileException($"'{path}' is not a plain file: not written"),
                _ => new IOException($"'{path}': {Marshal.GetPInvokeErrorMessage(errno)}", errno),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (mode != Mode.CreateNew && Native.Describe(fd) is { } why)
            {
                throw new UnsafeFileException($"'{path}' {why}: not written");
            }
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static FileStream OpenManaged(string path, Mode mode)
    {
        var info = new FileInfo(path);
        if (info.Exists || info.LinkTarget is not null)
        {
            if (info.LinkTarget is not null)
            {
                throw mode == Mode.CreateNew ? new FileExistsException(path) : UnsafeFileException.Link(path);
            }
            if (mode == Mode.CreateNew)
            {
                throw new FileExistsException(path);
            }
        }
        return new FileStream(path, mode == Mode.CreateNew ? FileMode.CreateNew : FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 0);
    }

    /// <summary>An entry is already where a new file was to be created.</summary>
    private sealed class FileExistsException(string path) : IOException($"'{path}' already exists");

    private static class Native
    {
        public const int O_WRONLY = 1;
        public const int O_CREAT = 0x40;
        public const int O_EXCL = 0x80;
        public const int O_APPEND = 0x400;
        public const int O_NONBLOCK = 0x800;
        public const int O_CLOEXEC = 0x80000;
        public static readonly int O_NOFOLLOW = RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x8000 : 0x20000;

        public const int EPERM = 1;
        public const int ENXIO = 6;
        public const int EACCES = 13;
        public const int EEXIST = 17;
        public const int ELOOP = 40;

        private const int AT_EMPTY_PATH = 0x1000;
        private const int STATX_BASIC_STATS = 0x7FF;
        private const int S_IFMT = 0xF000;
        private const int S_IFREG = 0x8000;

        /// <summary>Why the open file <paramref name="fd"/> is not one to keep writing, or null.</summary>
        public static unsafe string? Describe(int fd)
        {
            // struct statx has the same layout on every Linux architecture.
            var buffer = stackalloc byte[256];
            if (statx(fd, string.Empty, AT_EMPTY_PATH, STATX_BASIC_STATS, buffer) != 0)
            {
                return null;
            }
            var links = *(uint*)(buffer + 16);
            var owner = *(uint*)(buffer + 20);
            var kind = *(ushort*)(buffer + 28) & S_IFMT;
            if (kind != S_IFREG)
            {
                return "is not a plain file";
            }
            if (links != 1)
            {
                return "has another hard link";
            }
            return owner != geteuid() ? "belongs to another user" : null;
        }

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern unsafe int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, byte* buffer);

        [DllImport("libc")]
        private static extern uint geteuid();
    }
}
