namespace Wobble.Engine.Platform;

/// <summary>A stand-in user scheduler that keeps what it was given (tests).</summary>
public sealed class InMemoryReminderScheduler : IReminderScheduler
{
    public sealed record Reminder(int Id, string Title, string Message, TimeSpan Delay, TimeSpan Repeat);

    private readonly Dictionary<int, Reminder> _pending = new();

    public bool IsAvailable { get; set; } = true;

    /// <summary>Reminders handed over and not cleared, by id.</summary>
    public IReadOnlyDictionary<int, Reminder> Pending => _pending;

    public int ClearCount { get; private set; }

    public void Hand(int id, string title, string message, TimeSpan delay, TimeSpan repeat) =>
        _pending[id] = new Reminder(id, title, message, delay, repeat);

    public void Cancel(int id) => _pending.Remove(id);

    public void ClearAll()
    {
        _pending.Clear();
        ClearCount++;
    }
}
