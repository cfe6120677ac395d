/*
 * Checks where analytics events go: to a file with one JSON object a line, or to a list in memory
 * that a test can put in its place through Runtime.Analytics. The sinks share LogEvent, which
 * takes a name and string parameters, and a failed write must end in a logged warning and not in
 * an exception.
 */
using System.Text.Json;
using Wobble.Engine.Analytics;

namespace Wobble.Engine.Tests.Analytics;

public sealed class AnalyticsTests
{
    [Fact]
    public void FileSink_AppendsOneJsonLinePerEvent()
    {
        using var test = new TestRuntime();
        var sink = Assert.IsType<FileAnalytics>(test.Runtime.Analytics);
        Assert.Equal(Path.Combine(test.Runtime.App.DataDirectory, "analytics.jsonl"), sink.Path);
        var clock = new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.FromHours(2));
        // A second sink on the runtime's own path, given a fixed clock so that the whole line can
        // be compared.
        var file = new FileAnalytics(sink.Path, test.Runtime.Logger, () => clock);

        file.LogEvent("OPEN_SCREEN", new Dictionary<string, string> { ["SCREEN_NAME"] = "ScreenLose" });
        // A raw line break would split this event over two lines and spoil the count below, so it
        // has to be escaped.
        file.LogEvent("odd \"name\"", new Dictionary<string, string> { ["a"] = "line\nbreak", ["язык"] = "ру" });

        var lines = File.ReadAllLines(sink.Path);
        Assert.Equal(2, lines.Length);
        // Times are written in UTC: 05:06:07.089 at +02:00 becomes 03:06:07.089Z.
        Assert.Equal("{\"time\":\"2026-03-04T03:06:07.089Z\",\"event\":\"OPEN_SCREEN\",\"params\":{\"SCREEN_NAME\":\"ScreenLose\"}}", lines[0]);
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("odd \"name\"", second.RootElement.GetProperty("event").GetString());
        Assert.Equal("line\nbreak", second.RootElement.GetProperty("params").GetProperty("a").GetString());
        Assert.Equal("ру", second.RootElement.GetProperty("params").GetProperty("язык").GetString());
    }

    [Fact]
    public void RecordingSink_KeepsACopyOfEachEvent_AndCanReplaceTheDefault()
    {
        using var test = new TestRuntime();
        var recording = new InMemoryAnalytics();
        test.Runtime.Analytics = recording;
        var parameters = new Dictionary<string, string> { ["SCREEN_NAME"] = "ScreenGameplay" };

        test.Runtime.Analytics.LogEvent("OPEN_SCREEN", parameters);
        // The caller may reuse its dictionary, so the first event must still say ScreenGameplay
        // after this.
        parameters["SCREEN_NAME"] = "changed later";
        test.Runtime.Analytics.LogEvent("CLOSE_SCREEN", parameters);

        Assert.Equal(["OPEN_SCREEN", "CLOSE_SCREEN"], recording.Names());
        Assert.Equal("ScreenGameplay", recording.Events[0].Parameters["SCREEN_NAME"]);
        Assert.False(File.Exists(Path.Combine(test.Runtime.App.DataDirectory, FileAnalytics.FileName)));
    }

    [Fact]
    public void FileSink_ThatCannotWrite_LogsAWarning_AndGoesOn()
    {
        using var test = new TestRuntime();
        // A plain file stands where the sink needs a folder, so the write is bound to fail.
        var blocker = Path.Combine(test.Root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var sink = new FileAnalytics(Path.Combine(blocker, "analytics.jsonl"), test.Runtime.Logger);

        sink.LogEvent("LEVEL_LOSE", new Dictionary<string, string>());

        Assert.Contains(test.Messages(Logging.LogKind.Warning), m => m.Contains("LEVEL_LOSE"));
    }
}
