using System.Numerics;
using Wobble.Engine.Animation;
using Wobble.Engine.Core;
using Wobble.Game.Movement;

namespace Wobble.Game.Core.Runs;

/// <summary>
/// Times one attempt at the level from the moment play begins, in scaled seconds (an ad's pause
/// does not count), records the figure's part poses at <see cref="SAMPLE_RATE"/> a second, notes
/// when each checkpoint is reached, and keeps a finish faster than the stored best as the new best.
/// Recording reuses room reserved at the start, so a steady frame allocates nothing.
/// </summary>
public sealed class RunKeeper : Component
{
    public const int SAMPLE_RATE = 30;

    /// <summary>Seconds of poses the track has room for before it grows.</summary>
    public const float RESERVED_SECONDS = 240f;

    [ThreadStatic]
    private static RunKeeper? _instance;

    /// <summary>The level's scene name, set by the level builder.</summary>
    public string level = string.Empty;

    /// <summary>The level's par times, when its file gives them.</summary>
    public ParTimes? par;

    private readonly List<float> _checkpoints = new(64);
    private readonly float[] _previous = new float[RunParts.Count * PoseTrack.FloatsPerPart];
    private readonly float[] _current = new float[RunParts.Count * PoseTrack.FloatsPerPart];
    private readonly Node?[] _parts = new Node?[RunParts.Count];
    private PoseTrack _track = null!;
    private WalkController? _figure;
    private float _previousClock;
    private int _nextSample;

    /// <summary>The live keeper of the loaded level, or null.</summary>
    public static RunKeeper? Instance
    {
        get
        {
            var held = _instance;
            return held.IsAlive() && held!.Runtime == Runtime.Current ? held : null;
        }
    }

    /// <summary>The stored fastest finish of this level, read when the level starts; null when there is none.</summary>
    public BestRun? Best { get; private set; }

    /// <summary>The best run's ghost, when there is a best run.</summary>
    public GhostFigure? Ghost { get; private set; }

    /// <summary>Seconds of play so far; 0 before play begins, frozen at the finish.</summary>
    public float Clock { get; private set; }

    public bool HasStarted { get; private set; }

    public bool HasFinished { get; private set; }

    /// <summary>Checkpoints reached in this attempt.</summary>
    public int CheckpointCount => _checkpoints.Count;

    /// <summary>The split at the last checkpoint reached against the best run's (negative is ahead), or null.</summary>
    public float? LastSplit { get; private set; }

    /// <summary>The medal this attempt's finish earned; none before the finish or without par times.</summary>
    public Medal Medal => HasFinished && par is { } times ? times.MedalFor(Clock) : Medal.None;

    /// <summary>This attempt's poses so far.</summary>
    public PoseTrack Track => _track;

    /// <summary>The finish just made was faster than the stored best (or the first).</summary>
    public bool IsNewBest { get; private set; }

    /// <summary>The write of a new best, while it is on its way; answers why it failed, or null.</summary>
    public Task<string?>? PendingSave { get; private set; }

    protected override void OnCreated()
    {
        _instance = this;
        _track = new PoseTrack(RunParts.Count, SAMPLE_RATE, (int)(RESERVED_SECONDS * SAMPLE_RATE) + 1);
        for (var part = 0; part < RunParts.Count; part++)
        {
            PoseTrack.Write(_previous, part, Vector3.Zero, Quaternion.Identity);
            PoseTrack.Write(_current, part, Vector3.Zero, Quaternion.Identity);
        }
    }

    protected override void OnFirstFrame()
    {
        if (level.Length > 0)
        {
            Best = BestRunFile.Load(Runtime.App.DataDirectory, level);
        }
        if (Best is not null)
        {
            Ghost = GhostFigure.Create(Runtime, Best.Poses);
            // The clock shows once there is a best to beat: its texts are made now, not while it runs.
            RunTimeText.Prepare(Math.Max(Best.FinishTime * 2f, 120f));
        }
    }

    /// <summary>Play has begun: the clock starts; later calls (after a continue) change nothing.</summary>
    public void PlayStarted()
    {
        if (HasStarted)
        {
            return;
        }
        HasStarted = true;
        Clock = 0f;
        if (level.Length > 0)
        {
            Prefs.AddAttempt(level);
        }
        ReadPoses(_current);
        _track.AddSample(_current);
        _current.CopyTo(_previous, 0);
        _previousClock = 0f;
        _nextSample = 1;
    }

    /// <summary>A checkpoint was reached: answers the split against the best run's same checkpoint (negative is ahead), or null.</summary>
    public float? CheckpointReached()
    {
        if (!HasStarted || HasFinished)
        {
            return null;
        }
        _checkpoints.Add(Clock);
        var index = _checkpoints.Count - 1;
        LastSplit = Best is not null && index < Best.CheckpointTimes.Count ? Clock - Best.CheckpointTimes[index] : null;
        return LastSplit;
    }

    /// <summary>The figure fell.</summary>
    public void FigureFell()
    {
        if (HasStarted && !HasFinished && level.Length > 0)
        {
            Prefs.AddFall(level);
        }
    }

    /// <summary>The finish was reached: stops the clock and keeps the run when it is the fastest.</summary>
    public void Finished()
    {
        if (!HasStarted || HasFinished)
        {
            return;
        }
        HasFinished = true;
        IsNewBest = Best is null || Clock < Best.FinishTime;
        if (!IsNewBest || level.Length == 0)
        {
            return;
        }
        var run = new BestRun(level, _track, Clock, _checkpoints.ToArray());
        var folder = Runtime.App.DataDirectory;
        // Packing and the disk's flush happen off the frame; the level changes 1.5 s later.
        PendingSave = BestRunFile.SaveInBackground(folder, run);
    }

    protected override void OnFrame()
    {
        if (!HasStarted || HasFinished)
        {
            return;
        }
        var delta = Runtime.Time.DeltaTime;
        if (delta <= 0f)
        {
            return;
        }
        Clock += delta;
        ReadPoses(_current);
        // Samples fall at exact multiples of the sample time: each is blended from the frames either side of it.
        while (_nextSample / (float)SAMPLE_RATE <= Clock)
        {
            var at = _nextSample / (float)SAMPLE_RATE;
            var t = Math.Clamp((at - _previousClock) / (Clock - _previousClock), 0f, 1f);
            Blend(_track.AddSample(), t);
            _nextSample++;
        }
        _current.CopyTo(_previous, 0);
        _previousClock = Clock;
    }

    private void Blend(Span<float> sample, float t)
    {
        for (var part = 0; part < RunParts.Count; part++)
        {
            var at = part * PoseTrack.FloatsPerPart;
            var p0 = new Vector3(_previous[at], _previous[at + 1], _previous[at + 2]);
            var p1 = new Vector3(_current[at], _current[at + 1], _current[at + 2]);
            var r0 = new Quaternion(_previous[at + 3], _previous[at + 4], _previous[at + 5], _previous[at + 6]);
            var r1 = new Quaternion(_current[at + 3], _current[at + 4], _current[at + 5], _current[at + 6]);
            PoseTrack.Write(sample, part, Vector3.Lerp(p0, p1, t), Quaternion.Slerp(r0, r1, t));
        }
    }

    /// <summary>Reads the figure's part poses; with no figure (between a fall and the respawn) the last ones stay.</summary>
    private void ReadPoses(float[] into)
    {
        var figure = LevelController.Instance?.CurrentPlayer;
        if (figure is null)
        {
            if (!ReferenceEquals(into, _previous))
            {
                _previous.CopyTo(into, 0);
            }
            return;
        }
        if (!ReferenceEquals(figure, _figure))
        {
            _figure = figure;
            var root = figure.Node;
            for (var i = 0; i < RunParts.Count; i++)
            {
                _parts[i] = root.Find(RunParts.Names[i]);
            }
        }
        for (var i = 0; i < RunParts.Count; i++)
        {
            if (_parts[i] is { } node)
            {
                PoseTrack.Write(into, i, node.Position, node.Rotation);
            }
        }
    }

    /// <summary>A new best still on its way to disk is let finish before the game ends.</summary>
    protected override void OnQuit() => PendingSave?.Wait(TimeSpan.FromSeconds(10));

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
