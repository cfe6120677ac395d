using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Wobble.Engine.Platform;

/// <summary>
/// Encodes raw RGBA frames into a WebM video with ffmpeg, and from it a GIF that is kept only while it
/// stays under <see cref="PictureLimitBytes"/>. Frames go to ffmpeg's standard input from a thread of
/// its own, so that the caller never waits on the pipe: a few frame buffers go round, and
/// <see cref="RentFrame"/> answers null while all of them are on their way. ffmpeg writes into a
/// folder of ours made new beside the clips (no link planted there can lead it elsewhere); the files
/// are renamed into the clips folder when whole, never over an existing one.
/// </summary>
public sealed class ClipEncoder : IDisposable
{
    /// <summary>A GIF larger than this is not kept.</summary>
    public const long PictureLimitBytes = 8L * 1024 * 1024;

    /// <summary>Frame buffers that go round.</summary>
    public const int Buffers = 4;

    private static readonly TimeSpan EncodeLimit = TimeSpan.FromMinutes(3);

    private readonly string _program;
    private readonly string _folder;
    private readonly string _name;
    private readonly string _work;
    private readonly int _width;
    private readonly int _height;
    private readonly ConcurrentQueue<byte[]> _free = new();
    private readonly BlockingCollection<byte[]> _queue = new();
    private readonly Process _process;
    private readonly Task<string> _errors;
    private readonly Thread _writer;
    private volatile string _writeError = string.Empty;
    private bool _finishing;

    /// <summary>
    /// Starts ffmpeg for frames of <paramref name="width"/> × <paramref name="height"/> at
    /// <paramref name="framesPerSecond"/>, bottom row first when <paramref name="bottomUp"/> (as GL reads
    /// them). The clip will be <paramref name="name"/>.webm in <paramref name="folder"/>, which is made
    /// when missing. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when
    /// the folder cannot be written, <see cref="InvalidOperationException"/> when ffmpeg does not start.
    /// </summary>
    public ClipEncoder(string program, string folder, string name, int width, int height, int framesPerSecond, bool bottomUp)
    {
        _program = program;
        _folder = Path.GetFullPath(folder);
        _name = name;
        _width = width;
        _height = height;
        Directory.CreateDirectory(_folder);
        _work = MakeWorkFolder(_folder);
        var frameBytes = width * height * 4;
        for (var i = 0; i < Buffers; i++)
        {
            _free.Enqueue(new byte[frameBytes]);
        }
        var arguments = new List<string>
        {
            "-nostdin", "-v", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{width}x{height}", "-r", framesPerSecond.ToString(CultureInfo.InvariantCulture), "-i", "pipe:0",
        };
        if (bottomUp)
        {
            arguments.AddRange(["-vf", "vflip"]);
        }
        // A few threads: left to choose, the encoder starts one a core and they spin on a busy machine.
        arguments.AddRange(["-an", "-c:v", "libvpx", "-deadline", "realtime", "-cpu-used", "8", "-threads", "4", "-b:v", "4M", "-pix_fmt", "yuv420p",
            Path.Combine(_work, "clip.webm")]);
        try
        {
            _process = Start(program, arguments, input: true);
        }
        catch
        {
            RemoveWork();
            throw;
        }
        _errors = _process.StandardError.ReadToEndAsync();
        _writer = new Thread(Write) { IsBackground = true, Name = "clip encoder" };
        _writer.Start();
    }

    /// <summary>Bytes of one frame.</summary>
    public int FrameBytes => _width * _height * 4;

    /// <summary>Frames written to ffmpeg so far.</summary>
    public int FramesWritten { get; private set; }

    /// <summary>A buffer to fill with the next frame, or null while ffmpeg is behind (try again next frame).</summary>
    public byte[]? RentFrame() => _finishing ? null : _free.TryDequeue(out var buffer) ? buffer : null;

    /// <summary>Hands a filled buffer from <see cref="RentFrame"/> over to be encoded.</summary>
    public void Submit(byte[] frame) => _queue.Add(frame);

    /// <summary>
    /// Ends the input and waits, off the caller's thread, for the video and the picture. Answers the
    /// video's path and the picture's (null when too large or not made), or throws <see cref="IOException"/>
    /// with ffmpeg's words.
    /// </summary>
    public Task<(string Video, string? Picture)> FinishAsync()
    {
        _finishing = true;
        _queue.CompleteAdding();
        return Task.Run(Finish);
    }

    private (string Video, string? Picture) Finish()
    {
        try
        {
            _writer.Join();
            if (!_process.WaitForExit(EncodeLimit))
            {
                Kill(_process);
                throw new IOException("the video encoder did not finish in time");
            }
            var video = Path.Combine(_work, "clip.webm");
            if (_process.ExitCode != 0 || !File.Exists(video) || _writeError.Length > 0)
            {
                var words = _errors.IsCompleted ? _errors.Result.Trim() : string.Empty;
                throw new IOException("the video encoder failed" + (words.Length > 0 ? ": " + Shorten(words) : _writeError.Length > 0 ? ": " + _writeError : string.Empty));
            }
            var picture = MakePicture(video);
            var finalVideo = MoveIn(video, ".webm");
            var finalPicture = picture is null ? null : MoveIn(picture, ".gif");
            return (finalVideo, finalPicture);
        }
        finally
        {
            _process.Dispose();
            RemoveWork();
        }
    }

    /// <summary>Half the size, 15 frames a second, one palette: small enough to share, or dropped.</summary>
    private string? MakePicture(string video)
    {
        var picture = Path.Combine(_work, "clip.gif");
        var width = Math.Max(2, _width / 2 / 2 * 2);
        List<string> arguments =
        [
            "-nostdin", "-v", "error", "-y", "-threads", "4", "-i", video,
            "-vf", $"fps=15,scale={width}:-2:flags=lanczos,split[a][b];[a]palettegen=max_colors=128[p];[b][p]paletteuse=dither=bayer",
            "-loop", "0", picture,
        ];
        try
        {
            using var process = Start(_program, arguments, input: false);
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(EncodeLimit))
            {
                Kill(process);
                return null;
            }
            return process.ExitCode == 0 && File.Exists(picture) && new FileInfo(picture).Length < PictureLimitBytes ? picture : null;
        }
        catch (Exception ex) when (ex is InvalidOperationException or IOException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    /// <summary>Renames a finished file into the clips folder under the clip's name, a number added when taken.</summary>
    private string MoveIn(string file, string extension)
    {
        for (var n = 1; ; n++)
        {
            var target = Path.Combine(_folder, _name + (n == 1 ? string.Empty : "-" + n.ToString(CultureInfo.InvariantCulture)) + extension);
            if (File.Exists(target) || Directory.Exists(target) || new FileInfo(target).LinkTarget is not null)
            {
                continue;
            }
            try
            {
                File.Move(file, target, overwrite: false);
                return target;
            }
            catch (IOException) when (File.Exists(target) && n < 100)
            {
                // Taken meanwhile.
            }
        }
    }

    private void Write()
    {
        var input = _process.StandardInput.BaseStream;
        try
        {
            foreach (var frame in _queue.GetConsumingEnumerable())
            {
                if (_writeError.Length == 0)
                {
                    try
                    {
                        input.Write(frame, 0, frame.Length);
                        FramesWritten++;
                    }
                    catch (IOException ex)
                    {
                        _writeError = ex.Message;
                    }
                }
                _free.Enqueue(frame);
            }
        }
        finally
        {
            try
            {
                input.Close();
            }
            catch (IOException)
            {
                // ffmpeg has gone; its exit code tells.
            }
        }
    }

    /// <summary>Stops ffmpeg and removes what it wrote; a clip not finished is dropped.</summary>
    public void Dispose()
    {
        if (!_queue.IsAddingCompleted)
        {
            _finishing = true;
            _queue.CompleteAdding();
            Kill(_process);
            _writer.Join(TimeSpan.FromSeconds(5));
            _process.Dispose();
            RemoveWork();
        }
    }

    /// <summary>The name a clip made at <paramref name="time"/> gets: "wobble-walk-YYYYMMDD-HHMMSS".</summary>
    public static string NameFor(DateTime time) => "wobble-walk-" + time.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);

    private static Process Start(string program, List<string> arguments, bool input)
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = false,
            RedirectStandardError = true,
        };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }
        try
        {
            var process = Process.Start(start) ?? throw new InvalidOperationException($"{program} did not start");
            if (!input)
            {
                process.StandardInput.Close();
            }
            return process;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException($"{program} did not start: {ex.Message}", ex);
        }
    }

    private static void Kill(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
    }

    /// <summary>A folder only we can enter, made new (an entry already under the name is never used).</summary>
    private static string MakeWorkFolder(string folder)
    {
        for (var attempt = 0; ; attempt++)
        {
            var path = Path.Combine(folder, $".clip-{Environment.ProcessId}-{Random.Shared.Next():x8}.tmp");
            if (!OperatingSystem.IsLinux())
            {
                if (!Path.Exists(path))
                {
                    Directory.CreateDirectory(path);
                    return path;
                }
            }
            else if (Native.mkdir(path, 0x1C0 /* 0700 */) == 0)
            {
                return path;
            }
            else if (Marshal.GetLastPInvokeError() != Native.EEXIST || attempt > 10)
            {
                throw new IOException($"'{folder}': {Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError())}");
            }
        }
    }

    private void RemoveWork()
    {
        try
        {
            Directory.Delete(_work, recursive: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the player to remove; it holds only our own temporary files.
        }
    }

    private static string Shorten(string text) => text.Length > 200 ? text[..200] : text;

    private static class Native
    {
        public const int EEXIST = 17;

        [DllImport("libc", SetLastError = true)]
        public static extern int mkdir([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
    }
}
