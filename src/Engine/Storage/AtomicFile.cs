using System.Runtime.InteropServices;
using System.Text;

namespace Wobble.Engine.Storage;

/// <summary>
/// Writes a file so that a crash at any instant leaves either the old or the new content: a temporary
/// file in the same folder is written and flushed to disk, renamed over the old file, and then the
/// folder itself is flushed so that the rename is durable too. The temporary file is created new, never
/// through a link planted under its name; the rename replaces a link at the final name, not its target.
/// </summary>
public static class AtomicFile
{
    public static void WriteAllText(string path, string content) => WriteAllBytes(path, Encoding.UTF8.GetBytes(content));

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
        try
        {
            using (var stream = SafeFile.CreateNew(temporary))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, full, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        FlushFolder(folder);
    }

    /// <summary>
    /// Whether a file can be written at <paramref name="path"/> now: the folder is made if missing and
    /// a temporary file is created there and removed again. Answers null, or why not; never throws.
    /// </summary>
    public static string? CheckWritable(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            var probe = Path.Combine(folder, TemporaryName(Path.GetFileName(full), Environment.ProcessId));
            using (SafeFile.CreateNew(probe))
            {
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return ex.Message;
        }
    }

    private static string TemporaryName(string fileName, int processId) => $".{fileName}.{processId}.tmp";

    /// <summary>
    /// Removes the temporary files that writers killed mid-write left in <paramref name="folder"/>
    /// (".NAME.PID.tmp" of a process that no longer runs). Answers how many were removed; never throws.
    /// </summary>
    public static int RemoveStaleTemporaries(string folder)
    {
        string[] candidates;
        try
        {
            if (!Directory.Exists(folder))
            {
                return 0;
            }
            candidates = Directory.GetFiles(folder, ".*.tmp");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
        var removed = 0;
        foreach (var path in candidates)
        {
            if (WriterOf(Path.GetFileName(path)) is int pid && pid != Environment.ProcessId && !IsRunning(pid) && TryDelete(path))
            {
                removed++;
            }
        }
        return removed;
    }

    /// <summary>The process id in a temporary file's name, or null when the name is not one of ours.</summary>
    private static int? WriterOf(string name)
    {
        if (!name.StartsWith('.') || !name.EndsWith(".tmp", StringComparison.Ordinal))
        {
            return null;
        }
        var core = name[1..^4];
        var dot = core.LastIndexOf('.');
        if (dot <= 0 || !int.TryParse(core.AsSpan(dot + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var pid) || pid <= 0)
        {
            return null;
        }
        return pid;
    }

    private static bool IsRunning(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>fsync on the folder, where the platform has it; a rename is only durable after it.</summary>
    private static void FlushFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var fd = Native.open(folder, Native.O_RDONLY | Native.O_DIRECTORY);
        if (fd < 0)
        {
            return;
        }
        try
        {
            Native.fsync(fd);
        }
        finally
        {
            Native.close(fd);
        }
    }

    private static class Native
    {
        public const int O_RDONLY = 0;
        public static readonly int O_DIRECTORY = OperatingSystem.IsMacOS() ? 0x100000 : 0x10000;

        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
    }
}
