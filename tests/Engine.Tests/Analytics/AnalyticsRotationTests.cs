/*
 * Logs far more than a 1000-byte limit allows and checks how FileAnalytics rotates: the current
 * file and a single rotated one each stay within the limit, and together they hold the newest
 * events without a gap.
 */
using Wobble.Engine.Analytics;

namespace Wobble.Engine.Tests.Analytics;

public sealed class AnalyticsRotationTests
{
    [Fact]
    public void TheFile_NeverGrowsPastItsLimit_AndTheNewestEventsAreKept()
    {
        var folder = Directory.CreateTempSubdirectory("wobble-analytics-").FullName;
        try
        {
            var sink = new FileAnalytics(Path.Combine(folder, FileAnalytics.FileName), maxBytes: 1000);
            for (var i = 0; i < 200; i++)
            {
                sink.LogEvent("EVENT_" + i, new Dictionary<string, string> { ["N"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) });
                // Checked after each event, since a file that overshot and was rotated later would
                // look right at the end.
                Assert.InRange(new FileInfo(sink.Path).Length, 1, 1000);
            }
            Assert.InRange(new FileInfo(sink.RotatedPath).Length, 1, 1000);
            Assert.Equal(2, Directory.GetFiles(folder).Length);
            var current = File.ReadAllLines(sink.Path);
            var older = File.ReadAllLines(sink.RotatedPath);
            Assert.Contains("\"event\":\"EVENT_199\"", current[^1]);
            // The two files hold an unbroken run of the latest events, each line whole.
            var numbers = older.Concat(current).Select(l => int.Parse(l.Split("\"N\":\"")[1].Split('"')[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
            // Older lines come first, so if 20 events were kept their numbers must run from 180 to
            // 199.
            Assert.Equal(Enumerable.Range(200 - numbers.Count, numbers.Count), numbers);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
