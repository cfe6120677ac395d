namespace Wobble.Engine.Platform;

/// <summary>
/// Somewhere outside the game that shows reminders when they fall due, also while the game is closed
/// (the desktop's user scheduler). Calls return at once; the work happens off the main thread.
/// </summary>
public interface IReminderScheduler
{
    /// <summary>True when reminders handed over will be shown.</summary>
    bool IsAvailable { get; }

    /// <summary>Shows <paramref name="title"/> and <paramref name="message"/> after <paramref name="delay"/>, then every <paramref name="repeat"/> (zero: once). A reminder of the same id is replaced.</summary>
    void Hand(int id, string title, string message, TimeSpan delay, TimeSpan repeat);

    /// <summary>Removes the reminder of <paramref name="id"/>, if there is one.</summary>
    void Cancel(int id);

    /// <summary>Removes every reminder this game handed over.</summary>
    void ClearAll();
}
