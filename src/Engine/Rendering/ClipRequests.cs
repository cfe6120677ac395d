namespace Wobble.Engine.Rendering;

/// <summary>
/// Clips of the last seconds of play: the game asks for one, a window host that can draw and encode
/// makes it between frames. Headless, nothing makes them and a request fails at once saying so.
/// </summary>
public sealed class ClipRequests
{
    private readonly Queue<ClipJob> _waiting = new();

    /// <summary>What is kept to draw again.</summary>
    public SceneHistory History { get; } = new();

    /// <summary>Whether clips can be made here; set by the host that makes them.</summary>
    public ClipAvailability Availability { get; set; } = ClipAvailability.NoWindow;

    /// <summary>The clip being made, or the one made last.</summary>
    public ClipJob? Latest { get; private set; }

    /// <summary>
    /// Asks for a clip to be written into <paramref name="folder"/>. While one is being made the same
    /// job is answered; without a maker, a job that has failed with the reason.
    /// </summary>
    public ClipJob Request(string folder)
    {
        if (Latest is { IsFinished: false } running)
        {
            return running;
        }
        var job = new ClipJob(folder);
        Latest = job;
        if (Availability != ClipAvailability.Ready)
        {
            job.Fail(Availability == ClipAvailability.NoEncoder ? ClipFailure.NoEncoder : ClipFailure.NoWindow, string.Empty);
        }
        else if (History.Count < 2)
        {
            job.Fail(ClipFailure.NothingKept, string.Empty);
        }
        else
        {
            _waiting.Enqueue(job);
        }
        return job;
    }

    /// <summary>The next job to make, or null (the maker).</summary>
    /// <summary>Whether a clip asked for has not been started yet.</summary>
    public bool HasWaiting => _waiting.Count > 0;

    public ClipJob? TakeWaiting() => _waiting.Count > 0 ? _waiting.Dequeue() : null;
}

/// <summary>Whether this run can make clips.</summary>
public enum ClipAvailability
{
    /// <summary>No window draws here (a headless run).</summary>
    NoWindow,

    /// <summary>A window, but no video encoder was found.</summary>
    NoEncoder,

    Ready,
}

/// <summary>Why a clip was not made.</summary>
public enum ClipFailure
{
    None,
    NoWindow,
    NoEncoder,
    NothingKept,

    /// <summary>The folder could not be written, or the encoder failed (see <see cref="ClipJob.Error"/>).</summary>
    Write,
}

/// <summary>The stages of one clip.</summary>
public enum ClipState
{
    Waiting,
    Drawing,
    Encoding,
    Done,
    Failed,
}
