/*
 * Checks how the static Prefs class reads and writes the runtime's store: defaults, limits on
 * counts, yes/no values, and which writes are persisted at once. Prefs works on the store of the
 * running fixture, so the fixture has to be created before the first call. Tests put raw numbers
 * straight into f.Runtime.Store to imitate an edited save and read them through Prefs, or write
 * through Prefs and look at the store.
 */
using Wobble.Game.Core;

namespace Wobble.Game.Tests.Core;

public sealed class PrefsTests
{
    [Fact]
    public void EmptyStore_ReadsTheDefaults()
    {
        using var f = new GameFixture().WithEmptyScene();
        Assert.Equal(0, Prefs.CurrentLevel);
        Assert.Equal(1, Prefs.LevelCount);
        Assert.Equal(0, Prefs.PassedLevels);
        Assert.True(Prefs.IsVibrate);
        Assert.True(Prefs.IsSound);
        Assert.Equal(0, Prefs.Record);
        Assert.Equal(0, Prefs.Score);
        Assert.False(Prefs.IsRateShow);
        Assert.False(Prefs.IsRateShowFirst);
        // A default of -1 still tells a key never written from one written false.
        Assert.False(f.Runtime.Store.HasKey("rateshow"));
    }

    /// <summary>
    /// The level count never reads below 1, the other counts never below 0. A stored -5 thus reads
    /// as 0 attempts and the next attempt makes 1, while MAX_COUNT stays where it is when one more
    /// is added.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, 0, 0, 1, 1)]
    [InlineData(-5, 0, 0, 1, 1)]
    [InlineData(int.MaxValue, Prefs.MAX_COUNT, Prefs.MAX_COUNT, Prefs.MAX_COUNT, Prefs.MAX_COUNT)]
    [InlineData(37, 37, 37, 37, 38)]
    public void HandEditedCounts_AreReadWithinRange(int stored, int record, int score, int levelCount, int afterOneMore)
    {
        using var f = new GameFixture().WithEmptyScene();
        f.Runtime.Store.SetInt(Prefs.RECORD, stored);
        f.Runtime.Store.SetInt(Prefs.SCORE, stored);
        f.Runtime.Store.SetInt(Prefs.LEVEL_COUNT, stored);
        // The raw keys are in lower case although the calls below pass "WK_level_01": the case of
        // the level's name makes no difference.
        f.Runtime.Store.SetInt("wk_level_01_attempts", stored);
        f.Runtime.Store.SetInt("wk_level_01_falls", stored);
        Assert.Equal((record, score, levelCount), (Prefs.Record, Prefs.Score, Prefs.LevelCount));
        // The records' counts: never negative, and the next one never wraps.
        Assert.Equal((record, record), (Prefs.Attempts("WK_level_01"), Prefs.Falls("WK_level_01")));
        Prefs.AddAttempt("WK_level_01");
        Prefs.AddFall("WK_level_01");
        Assert.Equal((afterOneMore, afterOneMore), (Prefs.Attempts("WK_level_01"), Prefs.Falls("WK_level_01")));
    }

    /// <summary>
    /// Anything but 1 reads as no, including 2 and -1, which a test for non-zero would take as yes.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void YesNoValues_AreTrueOnlyForOne(int stored, bool expected)
    {
        using var f = new GameFixture().WithEmptyScene();
        f.Runtime.Store.SetInt("sound", stored);
        f.Runtime.Store.SetInt("vibrate", stored);
        Assert.Equal(expected, Prefs.IsSound);
        Assert.Equal(expected, Prefs.IsVibrate);
    }

    [Fact]
    public void WritingRecord_PersistsAtOnce_WritingScoreDoesNot()
    {
        using var f = new GameFixture().WithEmptyScene();
        Prefs.Score = 4;
        Assert.Equal(0, f.Runtime.Store.PersistCount);
        Prefs.Record = 9;
        Assert.Equal(1, f.Runtime.Store.PersistCount);
        Prefs.IsSound = false;
        // The fallback of 5 would show up if the key had not been written, so 0 proves that the
        // value is stored, though not yet persisted.
        Assert.Equal(0, f.Runtime.Store.GetInt("sound", 5));
        Assert.Equal(1, f.Runtime.Store.PersistCount);
    }
}
