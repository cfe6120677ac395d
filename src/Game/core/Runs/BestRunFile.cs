using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Text;
using Wobble.Engine.Animation;
using Wobble.Engine.Logging;
using Wobble.Engine.Storage;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// The fastest finish of each level, one file per level in the data folder's "runs" folder. The file
/// is a short header ("WOBBLERUN", a format version, the body's length and checksum) and a compressed
/// body: the level's name, the finish and checkpoint times, and the poses. A file that cannot be read (damaged, cut short, another
/// level's, another format's) is moved aside whole with one log line, as the store is.
/// </summary>
public static class BestRunFile
{
    public const string FolderName = "runs";
    public const string Extension = ".run";
    public const byte FormatVersion = 1;

    /// <summary>A run file larger than this is not ours.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    /// <summary>A body that unpacks past this is refused (a compression bomb).</summary>
    public const int MaxBodyBytes = 64 * 1024 * 1024;

    public const int MaxCheckpoints = 1000;

    private static ReadOnlySpan<byte> Magic => "WOBBLERUN"u8;

    // Magic, version, the body's length and its checksum.
    private const int HeaderLength = 9 + 1 + 4 + 4;

    /// <summary>FNV-1a over <paramref name="bytes"/>: enough to tell a damaged body from a whole one.</summary>
    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        var hash = 2166136261u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 16777619u;
        }
        return hash;
    }

    /// <summary>Where level <paramref name="level"/>'s best run is kept under <paramref name="dataFolder"/>.</summary>
    /// <remarks>A player's own level ("user:FILE") keeps its run in a folder of its own, "runs/user/FILE.run", apart from the shipped levels'.</remarks>
    public static string PathFor(string dataFolder, string level) =>
        level.StartsWith(UserFolderPrefix, StringComparison.Ordinal)
            ? Path.Combine(dataFolder, FolderName, "user", level[UserFolderPrefix.Length..] + Extension)
            : Path.Combine(dataFolder, FolderName, level + Extension);

    private const string UserFolderPrefix = "user:";

    /// <summary>The file's bytes for <paramref name="run"/>.</summary>
    public static byte[] Encode(BestRun run)
    {
        var body = new ArrayBufferWriter<byte>(4096);
        var name = Encoding.UTF8.GetBytes(run.Level);
        PoseTrackCodec.WriteVarint(body, (ulong)name.Length);
        body.Write(name);
        WriteFloat(body, run.FinishTime);
        PoseTrackCodec.WriteVarint(body, (ulong)run.CheckpointTimes.Count);
        foreach (var time in run.CheckpointTimes)
        {
            WriteFloat(body, time);
        }
        PoseTrackCodec.Write(body, run.Poses);

        using var packed = new MemoryStream();
        using (var zlib = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            zlib.Write(body.WrittenSpan);
        }
        var payload = packed.GetBuffer().AsSpan(0, (int)packed.Length);
        var file = new byte[HeaderLength + payload.Length];
        Magic.CopyTo(file);
        file[Magic.Length] = FormatVersion;
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(Magic.Length + 1), payload.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(Magic.Length + 5), Checksum(payload));
        payload.CopyTo(file.AsSpan(HeaderLength));
        return file;
    }

    /// <summary>Reads a run from a file's bytes; throws <see cref="InvalidDataException"/> on anything amiss.</summary>
    public static BestRun Decode(ReadOnlySpan<byte> file, string expectedLevel)
    {
        var length = CheckHeader(file, file.Length);
        var payload = file[HeaderLength..];
        if (length != payload.Length)
        {
            throw new InvalidDataException($"its body is {payload.Length} bytes, its header says {length}");
        }
        if (BinaryPrimitives.ReadUInt32LittleEndian(file[(Magic.Length + 5)..]) != Checksum(payload))
        {
            throw new InvalidDataException("its body does not match its checksum");
        }
        var body = Unpack(payload);
        var at = 0;
        var level = expectedLevel;
        var finish = ReadHead(body, ref at, expectedLevel);
        var count = PoseTrackCodec.ReadCount(body, ref at, 0, MaxCheckpoints, "checkpoint count");
        var checkpoints = new float[count];
        for (var i = 0; i < count; i++)
        {
            checkpoints[i] = ReadFloat(body, ref at);
            if (!float.IsFinite(checkpoints[i]) || checkpoints[i] < 0f || checkpoints[i] > finish || (i > 0 && checkpoints[i] < checkpoints[i - 1]))
            {
                throw new InvalidDataException($"checkpoint time {i} is out of order or range");
            }
        }
        var poses = PoseTrackCodec.Read(body[at..], out var read);
        if (poses.PartCount != RunParts.Count)
        {
            throw new InvalidDataException($"it holds {poses.PartCount} parts, the figure has {RunParts.Count}");
        }
        if (at + read != body.Length)
        {
            throw new InvalidDataException("data follows the poses");
        }
        return new BestRun(level, poses, finish, checkpoints);
    }

    /// <summary>The magic and the version of a file of <paramref name="fileLength"/> bytes whose start is <paramref name="file"/>; answers the body's length as the header gives it.</summary>
    private static int CheckHeader(ReadOnlySpan<byte> file, long fileLength)
    {
        if (file.Length < Magic.Length + 1 || !file[..Magic.Length].SequenceEqual(Magic))
        {
            throw new InvalidDataException("not a run file");
        }
        var version = file[Magic.Length];
        if (version != FormatVersion)
        {
            throw new InvalidDataException($"format {version}, this game reads {FormatVersion}");
        }
        if (file.Length < HeaderLength || fileLength < HeaderLength)
        {
            throw new InvalidDataException("it ends inside its header");
        }
        return BinaryPrimitives.ReadInt32LittleEndian(file[(Magic.Length + 1)..]);
    }

    /// <summary>The body's opening: the level's name, which must be <paramref name="expectedLevel"/>, and the finish time.</summary>
    private static float ReadHead(ReadOnlySpan<byte> body, ref int at, string expectedLevel)
    {
        var nameLength = PoseTrackCodec.ReadCount(body, ref at, 1, MaxNameBytes, "name length");
        if (at + nameLength > body.Length)
        {
            throw new InvalidDataException("the data ends inside the level's name");
        }
        var level = Encoding.UTF8.GetString(body.Slice(at, nameLength));
        at += nameLength;
        if (level != expectedLevel)
        {
            throw new InvalidDataException($"it holds a run of {level}");
        }
        var finish = ReadFloat(body, ref at);
        if (!float.IsFinite(finish) || finish <= 0f || finish > 24 * 3600f)
        {
            throw new InvalidDataException("its finish time is out of range");
        }
        return finish;
    }

    private const int MaxNameBytes = 256;

    // The name's length (a varint of at most two bytes for 256), the name and the finish time.
    private const int MaxHeadBytes = 2 + MaxNameBytes + 4;

    /// <summary>
    /// The best run kept for <paramref name="level"/>, or null when there is none or it cannot be
    /// read; an unreadable file is moved aside with one log line. Never throws.
    /// </summary>
    public static BestRun? Load(string dataFolder, string level)
    {
        var path = PathFor(dataFolder, level);
        WaitForSave(path);
        // A write killed midway leaves its temporary file beside the old run: the old run stands.
        AtomicFile.RemoveStaleTemporaries(Path.GetDirectoryName(path)!);
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return Directory.Exists(path) ? MoveAside(path, "it is a folder") : null;
            }
            if (info.Length > MaxFileBytes)
            {
                return MoveAside(path, $"it is {info.Length} bytes long");
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Best run: {path} could not be read ({ex.Message})");
            return null;
        }
        try
        {
            return Decode(bytes, level);
        }
        catch (InvalidDataException ex)
        {
            return MoveAside(path, ex.Message);
        }
    }

    /// <summary>
    /// The finish time of <paramref name="level"/>'s best run, or null when there is none or it cannot
    /// be read; the file is left as it is (the level's own start moves a damaged one aside). Never throws.
    /// Only the header and the body's opening are read and unpacked, not the poses (a run file is a few
    /// hundred kB), so the checksum over the whole body is not checked here: a file damaged past its
    /// opening still shows its time until the level's start sets it aside.
    /// </summary>
    public static float? ReadFinishTime(string dataFolder, string level)
    {
        var path = PathFor(dataFolder, level);
        WaitForSave(path);
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            var fileLength = stream.Length;
            if (fileLength > MaxFileBytes)
            {
                return null;
            }
            Span<byte> header = stackalloc byte[HeaderLength];
            var got = stream.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false);
            if (CheckHeader(header[..got], fileLength) != fileLength - HeaderLength)
            {
                return null;
            }
            Span<byte> head = stackalloc byte[MaxHeadBytes];
            int read;
            using (var zlib = new ZLibStream(stream, CompressionMode.Decompress))
            {
                read = zlib.ReadAtLeast(head, head.Length, throwOnEndOfStream: false);
            }
            var at = 0;
            return ReadHead(head[..read], ref at, level);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // A missing file is an IOException too: no run kept.
            return null;
        }
    }

    // The longest a read waits for a save of its file still on a worker (a disk that hangs).
    private static readonly TimeSpan SaveWaitLimit = TimeSpan.FromSeconds(10);

    private static readonly Dictionary<string, Task<string?>> Saving = new(StringComparer.Ordinal);

    /// <summary>
    /// <see cref="Save"/> on a worker, after any save of the same file still under way. A read of the
    /// file waits for it first: what a level loaded next reads must not depend on how soon the worker
    /// got its turn (a run would replay differently on a busy machine).
    /// </summary>
    public static Task<string?> SaveInBackground(string dataFolder, BestRun run)
    {
        var path = PathFor(dataFolder, run.Level);
        lock (Saving)
        {
            var before = Saving.GetValueOrDefault(path);
            var saving = Task.Run(() =>
            {
                before?.Wait(SaveWaitLimit);
                return Save(dataFolder, run);
            });
            Saving[path] = saving;
            return saving;
        }
    }

    private static void WaitForSave(string path)
    {
        Task<string?>? saving;
        lock (Saving)
        {
            saving = Saving.GetValueOrDefault(path);
        }
        if (saving is null)
        {
            return;
        }
        saving.Wait(SaveWaitLimit);
        lock (Saving)
        {
            if (saving.IsCompleted && Saving.GetValueOrDefault(path) == saving)
            {
                Saving.Remove(path);
            }
        }
    }

    /// <summary>Writes <paramref name="run"/> atomically as its level's best run; answers why not, or null.</summary>
    public static string? Save(string dataFolder, BestRun run)
    {
        var path = PathFor(dataFolder, run.Level);
        try
        {
            AtomicFile.WriteAllBytes(path, Encode(run));
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Best run: {path} could not be written ({ex.Message})");
            return ex.Message;
        }
    }

    private static BestRun? MoveAside(string path, string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var backup = $"{path}.broken-{stamp}";
        for (var i = 1; File.Exists(backup) || Directory.Exists(backup); i++)
        {
            backup = $"{path}.broken-{stamp}-{i}";
        }
        try
        {
            if (Directory.Exists(path))
            {
                Directory.Move(path, backup);
            }
            else
            {
                File.Move(path, backup);
            }
            Log.Error($"Best run: {path} could not be read ({reason}); it was moved to {backup}");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Best run: {path} could not be read ({reason}) nor moved aside ({ex.Message})");
        }
        return null;
    }

    private static ReadOnlySpan<byte> Unpack(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray(), writable: false);
        using var zlib = new ZLibStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[64 * 1024];
        try
        {
            int n;
            while ((n = zlib.Read(buffer)) > 0)
            {
                if (output.Length + n > MaxBodyBytes)
                {
                    throw new InvalidDataException("its body unpacks to more than a run can hold");
                }
                output.Write(buffer, 0, n);
            }
        }
        catch (IOException ex)
        {
            throw new InvalidDataException($"its body is damaged ({ex.Message})");
        }
        return output.GetBuffer().AsSpan(0, (int)output.Length);
    }

    private static void WriteFloat(IBufferWriter<byte> output, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(output.GetSpan(4), value);
        output.Advance(4);
    }

    private static float ReadFloat(ReadOnlySpan<byte> input, ref int at)
    {
        if (at + 4 > input.Length)
        {
            throw new InvalidDataException("the data ends inside a time");
        }
        var value = BinaryPrimitives.ReadSingleLittleEndian(input.Slice(at, 4));
        at += 4;
        return value;
    }
}
