namespace Wobble.Engine.Rendering;

/// <summary>One clip asked for: where it goes, how far it got, and where it ended up or why not.</summary>
public sealed class ClipJob
{
    internal ClipJob(string folder) => Folder = folder;

    /// <summary>The folder the clip is written into.</summary>
    public string Folder { get; }

    public ClipState State { get; private set; }

    /// <summary>Share of the frames drawn, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>The video written, once done.</summary>
    public string? VideoPath { get; private set; }

    /// <summary>The picture loop written beside it, when it stayed small enough.</summary>
    public string? PicturePath { get; private set; }

    public ClipFailure Failure { get; private set; }

    /// <summary>The system's or the encoder's words when writing failed; empty otherwise.</summary>
    public string Error { get; private set; } = string.Empty;

    public bool IsFinished => State is ClipState.Done or ClipState.Failed;

    /// <summary>The maker's reports.</summary>
    public void Drawing(float progress)
    {
        State = ClipState.Drawing;
        Progress = Math.Clamp(progress, 0f, 1f);
    }

    public void Encoding()
    {
        State = ClipState.Encoding;
        Progress = 1f;
    }

    public void Done(string video, string? picture)
    {
        State = ClipState.Done;
        VideoPath = video;
        PicturePath = picture;
    }

    public void Fail(ClipFailure failure, string error)
    {
        State = ClipState.Failed;
        Failure = failure;
        Error = error;
    }
}
