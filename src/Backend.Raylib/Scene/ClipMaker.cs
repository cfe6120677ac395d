using System.Diagnostics;
using Raylib_cs;
using Wobble.Engine.Core;
using Wobble.Engine.Drawing;
using Wobble.Engine.Platform;
using Wobble.Engine.Rendering;

namespace Wobble.Backend.Scene;

/// <summary>
/// Makes the clips the game asks for (see <see cref="ClipRequests"/>): between the window's frames, on
/// its thread, it draws the kept seconds again through the window's scene renderer (it keeps nothing of
/// one draw for the next, so a clip frame between two frames of play disturbs neither) into an
/// off-screen target at the window's size, reads the pixels back and hands them to the encoder. Each
/// call draws frames for at most <see cref="BudgetMilliseconds"/>, and none while the encoder is
/// behind, so a frame of play is never held long. The target exists only while a clip is made.
/// </summary>
public sealed unsafe class ClipMaker : IDisposable
{
    /// <summary>Time a call may spend drawing clip frames.</summary>
    public const double BudgetMilliseconds = 12;

    private const int GlRgba = 0x1908;
    private const int GlUnsignedByte = 0x1401;

    private readonly Runtime _runtime;
    private readonly string? _encoderProgram;
    private readonly DrawList _list = new();
    private readonly Stopwatch _clock = new();
    private readonly Stopwatch _drawing = new();
    private readonly SceneRenderer? _shared;
    private SceneRenderer? _renderer;
    private RenderTexture2D _target;
    private delegate* unmanaged<int, int, int, int, int, int, void*, void> _readPixels;
    private ClipJob? _job;
    private RecordedScene? _scene;
    private double[] _moments = [];
    private int _next;
    private ClipEncoder? _encoder;
    private Task<(string Video, string? Picture)>? _finish;

    /// <summary>
    /// Makes clips for <paramref name="runtime"/> through <paramref name="renderer"/>, the window's own
    /// (one is loaded for each clip when null); without ffmpeg it says so and keeps nothing.
    /// </summary>
    public ClipMaker(Runtime runtime, string? encoderProgram, SceneRenderer? renderer = null)
    {
        _runtime = runtime;
        _shared = renderer;
        _encoderProgram = encoderProgram;
        runtime.Clips.Availability = encoderProgram is null ? ClipAvailability.NoEncoder : ClipAvailability.Ready;
        runtime.Clips.History.Enabled = encoderProgram is not null;
    }

    /// <summary>Milliseconds of the longest call so far (for the tests and the benchmark).</summary>
    public double LongestCallMilliseconds { get; private set; }

    /// <summary>Frames drawn into the current or last clip.</summary>
    public int FramesDrawn => _next;

    /// <summary>Between two frames of the window: goes on with the clip being made, or starts the next.</summary>
    public void Work(RaylibHost host)
    {
        _clock.Restart();
        try
        {
            if (_finish is not null)
            {
                CheckFinished();
            }
            else if (_job is null)
            {
                if (_runtime.Clips.TakeWaiting() is { } job)
                {
                    Start(job, host.Width, host.Height);
                }
            }
            else
            {
                DrawSome();
            }
        }
        finally
        {
            LongestCallMilliseconds = Math.Max(LongestCallMilliseconds, _clock.Elapsed.TotalMilliseconds);
        }
    }

    private void Start(ClipJob job, int windowWidth, int windowHeight)
    {
        _scene = _runtime.Clips.History.Take();
        if (_scene is null || _encoderProgram is null)
        {
            job.Fail(_encoderProgram is null ? ClipFailure.NoEncoder : ClipFailure.NothingKept, string.Empty);
            return;
        }
        // The encoder's pixel format halves the colour planes: even sizes only.
        var width = Math.Max(2, windowWidth & ~1);
        var height = Math.Max(2, windowHeight & ~1);
        try
        {
            _encoder = new ClipEncoder(_encoderProgram, job.Folder, ClipEncoder.NameFor(DateTime.Now), width, height, ClipTimeline.FramesPerSecond, bottomUp: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            job.Fail(ClipFailure.Write, ex.Message);
            _scene = null;
            return;
        }
        _readPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)GlxCurrent.GetProcAddress("glReadPixels");
        if (_readPixels is null)
        {
            job.Fail(ClipFailure.Write, "the window's drawing cannot be read back");
            StopEncoder();
            return;
        }
        _moments = ClipTimeline.Moments(_scene.Start, _scene.End, _scene.Marked);
        _next = 0;
        _job = job;
        if (_shared is null)
        {
            _renderer = new SceneRenderer();
            _renderer.Load(_runtime.Assets);
        }
        else
        {
            _renderer = _shared;
        }
        _target = Raylib.LoadRenderTexture(width, height);
        job.Drawing(0f);
        _drawing.Restart();
        _runtime.Logger.Info($"Clips: drawing {_moments.Length} frames of {width} × {height} into {job.Folder}");
    }

    private void DrawSome()
    {
        var encoder = _encoder!;
        var width = _target.Texture.Width;
        var height = _target.Texture.Height;
        // Straight into the clip's target: a scaled scene would draw through a target of its own.
        var scale = _renderer!.Scale;
        _renderer.Scale = null;
        try
        {
            DrawFrames(encoder, width, height);
        }
        finally
        {
            _renderer.Scale = scale;
        }
        _job!.Drawing((float)_next / _moments.Length);
        if (_next >= _moments.Length)
        {
            _runtime.Logger.Info($"Clips: {_next} frames drawn in {_drawing.Elapsed.TotalSeconds:0.0} s, the longest call {LongestCallMilliseconds:0.0} ms");
            ReleaseDrawing();
            _job.Encoding();
            _finish = encoder.FinishAsync();
        }
    }

    private void DrawFrames(ClipEncoder encoder, int width, int height)
    {
        while (_next < _moments.Length && _clock.Elapsed.TotalMilliseconds < BudgetMilliseconds && encoder.RentFrame() is { } frame)
        {
            _scene!.Fill(_list, _moments[_next]);
            Raylib.BeginTextureMode(_target);
            Raylib.ClearBackground(Convert.ToRaylib(_list.ClearColor));
            _renderer!.Draw(_list, width, height);
            Rlgl.DrawRenderBatchActive();
            fixed (byte* pixels = frame)
            {
                _readPixels(0, 0, width, height, GlRgba, GlUnsignedByte, pixels);
            }
            Raylib.EndTextureMode();
            encoder.Submit(frame);
            _next++;
        }
    }

    private void CheckFinished()
    {
        if (!_finish!.IsCompleted)
        {
            return;
        }
        var job = _job!;
        if (_finish.IsCompletedSuccessfully)
        {
            var (video, picture) = _finish.Result;
            job.Done(video, picture);
            _runtime.Logger.Info($"Clips: wrote {video}" + (picture is null ? string.Empty : $" and {Path.GetFileName(picture)}"));
        }
        else
        {
            var error = _finish.Exception?.GetBaseException().Message ?? "the clip was not written";
            job.Fail(ClipFailure.Write, error);
            _runtime.Logger.Warning($"Clips: {error}");
        }
        _finish = null;
        _encoder = null;
        _job = null;
    }

    private void ReleaseDrawing()
    {
        if (_renderer is not null && _renderer != _shared)
        {
            _renderer.Unload();
        }
        _renderer = null;
        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }
        _scene = null;
        _list.Meshes.Clear();
        _list.Particles.Clear();
    }

    private void StopEncoder()
    {
        _encoder?.Dispose();
        _encoder = null;
        _scene = null;
    }

    /// <summary>Time a clip still being made may hold the window's closing.</summary>
    public static readonly TimeSpan CompleteLimit = TimeSpan.FromSeconds(30);

    /// <summary>
    /// When the game quits, before the window closes: makes the rest of the clip being made, and one
    /// asked for in the last frames, so that a clip saved just before quitting is written. Gives up
    /// after <paramref name="limit"/>; true when nothing was left unwritten.
    /// </summary>
    public bool Complete(RaylibHost host, TimeSpan limit)
    {
        var clock = Stopwatch.StartNew();
        var said = false;
        while ((_job is not null || _runtime.Clips.HasWaiting) && clock.Elapsed < limit)
        {
            if (!said)
            {
                _runtime.Logger.Info("Clips: finishing the clip before the window closes");
                said = true;
            }
            var drawn = _next;
            Work(host);
            if (_next == drawn)
            {
                // The encoder is behind, or writing the file: no frame to draw yet.
                Thread.Sleep(2);
            }
        }
        return _job is null && !_runtime.Clips.HasWaiting;
    }

    /// <summary>After the window closed: a clip not yet written is dropped (its GL objects went with the window).</summary>
    public void Dispose()
    {
        if (_finish is null)
        {
            _encoder?.Dispose();
        }
        else
        {
            // Written off the window's thread: it ends by itself within the encoder's time limit.
            _finish.Wait(TimeSpan.FromSeconds(30));
        }
        _job?.Fail(ClipFailure.Write, "the game closed before the clip was written");
    }
}
