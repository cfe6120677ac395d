using Wobble.Game.Services;

namespace Wobble.Robustness.Tests;

/// <summary>A repeating reminder moves on to its first repeat after now, at once, whatever the file says.</summary>
public sealed class NextDueTests
{
    private static readonly DateTime Now = new(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    // due, repeat (ms), expected (ms after due)
    [InlineData(0, 1000, 1000)]
    [InlineData(-2500, 1000, 3000)]
    [InlineData(-3000, 1000, 4000)]
    [InlineData(-1, 21_600_000, 21_600_000)]
    public void NextDue_IsTheFirstRepeatAfterNow(long dueFromNow, long repeat, long expectedAfterDue)
    {
        var due = Now.AddMilliseconds(dueFromNow);

        var next = LocalNotifications.NextDue(due, repeat, Now);

        Assert.Equal(due.AddMilliseconds(expectedAfterDue), next);
        Assert.True(next > Now);
    }

    [Fact]
    public void NextDue_FromYearsBackEveryMillisecond_IsWorkedOutNotCounted()
    {
        var next = LocalNotifications.NextDue(new DateTime(1, 1, 1, 0, 0, 0, DateTimeKind.Utc), 1, Now);

        Assert.InRange(next, Now, Now.AddMilliseconds(2));
    }

    [Fact]
    public void NextDue_PastTheCalendar_StopsAtItsEnd()
    {
        Assert.Equal(DateTime.MaxValue, LocalNotifications.NextDue(Now.AddMilliseconds(-1), long.MaxValue, Now));
    }
}
