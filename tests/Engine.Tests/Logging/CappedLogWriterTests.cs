/*
 * Checks a log writer that keeps its file under a byte limit by moving the full file to a ".1"
 * name and starting afresh. The tests write through it and then read both files back from disk,
 * looking at sizes, at which lines survive, and at what an earlier run leaves behind. A last test
 * swaps the file for a stream that runs out of room, to show that a failed write is reported once
 * and does not reach the caller as an exception.
 */
using System.Globalization;
using Wobble.Engine.Logging;

namespace Wobble.Engine.Tests;

public sealed class CappedLogWriterTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each gets a folder of its own, and Dispose
    /// removes it.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("wobble-log-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string LogPath => Path.Combine(_folder, "log.txt");

    [Theory]
    [InlineData("entry")]
    // Two- and three-byte characters and a surrogate pair: the cap counts bytes, not characters.
    [InlineData("ещё 中文 😀")]
    public void TheFile_NeverGrowsPastItsCap_AndTheTwoFilesHoldTheLatestLinesWhole(string text)
    {
        using (var log = new CappedLogWriter(LogPath, maxBytes: 1000))
        {
            for (var i = 0; i < 300; i++)
            {
                // Each entry spans two lines. The "Trace: " line does not begin with the text, so
                // the filter below counts an entry once.
                log.WriteLine($"{text} {i.ToString(CultureInfo.InvariantCulture)}\nTrace: \n");
                // Read while the writer is still open and without a flush: each line has to reach
                // the file at once, and the limit has to hold after every write, not just at the
                // end.
                Assert.InRange(new FileInfo(LogPath).Length, 1, 1000);
                Assert.Equal(new FileInfo(LogPath).Length, log.Length);
            }
        }
        Assert.InRange(new FileInfo(LogPath + ".1").Length, 1, 1000);
        Assert.Equal(2, Directory.GetFiles(_folder).Length);
        // The rolled file is older, so it is read first and the numbers should rise across the
        // two.
        var lines = File.ReadAllLines(LogPath + ".1").Concat(File.ReadAllLines(LogPath))
            .Where(l => l.StartsWith(text, StringComparison.Ordinal))
            .Select(l => int.Parse(l[(text.Length + 1)..], CultureInfo.InvariantCulture))
            .ToList();
        Assert.Equal(299, lines[^1]);
        // With 40 entries kept, for example, they must be exactly 260 to 299: no gap, repeat or
        // broken line where the file was rolled.
        Assert.Equal(Enumerable.Range(300 - lines.Count, lines.Count), lines);
        // Without a lower bound, a writer that kept only the last entry would pass the checks
        // above.
        Assert.True(lines.Count > 30, $"only {lines.Count} lines kept");
    }

    [Fact]
    public void Opening_ReplacesTheFileAndTheRolledFileOfAnEarlierRun()
    {
        File.WriteAllText(LogPath, "old run\n");
        // An old rolled file has to go too, or its lines would read as the beginning of the new
        // run.
        File.WriteAllText(LogPath + ".1", "older part of the old run\n");
        using (var log = new CappedLogWriter(LogPath))
        {
            log.WriteLine("new run");
        }
        Assert.Equal("new run\n", File.ReadAllText(LogPath));
        Assert.False(File.Exists(LogPath + ".1"));
    }

    [Fact]
    public void ALineLongerThanTheCap_GetsAFileOfItsOwn_AndTheNextLineStartsAnother()
    {
        var longLine = new string('x', 500);
        using (var log = new CappedLogWriter(LogPath, maxBytes: 100))
        {
            log.WriteLine("first");
            // The 500 characters cannot fit in 100 bytes, so the file is rolled first and the line
            // is written whole, over the limit. The next line rolls again, and since there is one
            // rolled file, "first" is lost at that point.
            log.WriteLine(longLine);
            Assert.Equal("first\n", File.ReadAllText(LogPath + ".1"));
            Assert.Equal(longLine + "\n", File.ReadAllText(LogPath));
            log.WriteLine("after");
        }
        Assert.Equal(longLine + "\n", File.ReadAllText(LogPath + ".1"));
        Assert.Equal("after\n", File.ReadAllText(LogPath));
    }

    [Fact]
    public void AFullDisk_IsToldOnce_AndLaterLinesDoNotThrow()
    {
        var told = new List<string>();
        // The stream has room for 40 bytes. One line is 26 characters and its line end, so the
        // first fits and the second fails. AutoFlush passes each line on at once, and Report is
        // set before anything is written.
        using (var log = new CappedLogWriter(LogPath, 1 << 20, new StreamWriter(new FullDisk(40)) { AutoFlush = true }) { Report = told.Add })
        {
            for (var i = 0; i < 100; i++)
            {
                log.WriteLine("a line that fills the disk");
                log.Flush();
            }
            Assert.True(log.Failed);
        }
        Assert.Contains("could not be written", Assert.Single(told));
    }

    /// <summary>A stream that takes <paramref name="room"/> bytes and then fails as a full disk does.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            // Tested before anything is stored, so a refused write leaves the stream as it was.
            if (Length + count > room)
            {
                throw new IOException("No space left on device");
            }
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// The limit is on both overloads because a writer may reach the stream through either.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Length + buffer.Length > room)
            {
                throw new IOException("No space left on device");
            }
            base.Write(buffer);
        }
    }
}
