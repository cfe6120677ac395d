namespace Wobble.Engine.Storage;

// The store's own interval writes leave the frame: the content is taken on the main thread, and a
// worker writes it (a flushed file, a rename, a flushed folder: milliseconds on a busy disk). One write
// at a time; any other write, a read of the file and the check at start wait for it first.
public sealed partial class KeyValueStore
{
    private Task? _writing;

    /// <summary>
    /// When true (the default), the store's own interval persists are written on a worker thread and a
    /// failure is reported at a later tick, on the main thread; <see cref="Persist"/> always writes at once.
    /// </summary>
    public bool WritesInBackground { get; set; } = true;

    /// <summary>Waits for a write of the store's own that is on its way, and reports its failure.</summary>
    public void WaitForWrites()
    {
        if (_writing is not { } writing)
        {
            return;
        }
        try
        {
            writing.Wait();
        }
        catch (AggregateException)
        {
            // Reported below, as any failed write.
        }
        CollectWrite();
    }

    private void PersistInBackground()
    {
        if (_writing is not null)
        {
            // The last one is still on its way: the next tick tries again.
            return;
        }
        if (!MayWrite())
        {
            return;
        }
        var content = Serialize();
        var path = FilePath;
        PersistCount++;
        IsDirty = false;
        _sinceChange = 0;
        _writing = Task.Run(() => AtomicFile.WriteAllBytes(path, content));
    }

    /// <summary>Takes note of a finished background write; a failed one leaves the content to write again.</summary>
    private void CollectWrite()
    {
        if (_writing is not { IsCompleted: true } writing)
        {
            return;
        }
        _writing = null;
        if (writing.Exception?.GetBaseException() is { } failure)
        {
            // Counted when it was handed over; it never reached the disk.
            PersistCount--;
            IsDirty = true;
            ReportWriteFailure(failure.Message);
        }
    }
}
