/*
 * Checks how notifications are scheduled, stored, shown and cleared, through the Notifier panel,
 * the game manager, the creator's test call and the layer itself. Start builds a headless game,
 * installs a LocalNotifications layer whose clock stands still, and hands back an in-memory
 * scheduler to look into. A test then sends something, runs a frame where start-up code has to run
 * first, and compares the layer's list with the scheduler's pending reminders or with the schedule
 * file in the game's data folder. The caller of Start owns the fixture and disposes it.
 */
using Wobble.Engine.Mathematics;
using Wobble.Engine.Platform;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class NotificationTests
{
    /// <summary>
    /// The layer reads this instant as the present, so due times can be compared exactly: a delay
    /// of 10000 ms must give 07:08:19, with no tolerance.
    /// </summary>
    private static readonly DateTime Now = new(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    /// <summary>
    /// The scheduler is returned even when withScheduler is false, but the layer was then given
    /// null, so that object receives nothing and the tests discard it. The clock is replaced before
    /// the tuple is returned, so a test schedules against the fixed time.
    /// </summary>
    private static (GameFixture F, LocalNotifications Layer, InMemoryReminderScheduler Scheduler) Start(bool withScheduler = true)
    {
        var f = new GameFixture().WithEmptyScene();
        var scheduler = new InMemoryReminderScheduler { IsAvailable = withScheduler };
        var layer = LocalNotifications.Install(f.Runtime, null, withScheduler ? scheduler : null);
        layer.UtcNow = () => Now;
        return (f, layer, scheduler);
    }

    /// <summary>
    /// Columns: method name, id, delay and repeat in milliseconds, title, message, RGBA bytes,
    /// large icon, sound name. A repeat of 0 means once only; the long sample waits 10 minutes and
    /// then repeats each 30. Ids count up from FIRST_SAMPLE_ID, so the samples do not replace one
    /// another.
    /// </summary>
    public static TheoryData<string, int, long, long, string, string, byte[], string, string?> Samples() => new()
    {
        { nameof(Notifier.SendSimpleMessage), Notifier.FIRST_SAMPLE_ID + 0, 10000, 0, "title1", "message1", [255, 0, 0, 255], "", null },
        { nameof(Notifier.SendAppIconMessage), Notifier.FIRST_SAMPLE_ID + 1, 10000, 0, "title3", "message3", [0, 0, 255, 255], "app_icon", null },
        { nameof(Notifier.SendCustomMessage), Notifier.FIRST_SAMPLE_ID + 2, 10000, 0, "title3", "message3", [0, 0, 255, 255], "notify_icon_big", "boing" },
        { nameof(Notifier.SendLongRepeatMessage), Notifier.FIRST_SAMPLE_ID + 3, 600000, 1800000, "title_repeat_long", "message_repeat_long", [255, 255, 255, 255], "", null },
    };

    /// <summary>
    /// Calls the sample method by name through reflection, then checks the same notification twice:
    /// as the layer lists it and as the scheduler received it, where the due time has become a
    /// delay again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Samples))]
    public void Notifier_SendsItsSampleNotifications(string operation, int id, long delay, long repeat, string title, string message, byte[] rgba, string icon, string? sound)
    {
        var (f, layer, scheduler) = Start();
        using (f)
        {
            var notifier = f.Runtime.CreateObject("n").AddComponent<Notifier>();
            // The panel clears old samples when it starts, which happens in this frame. Sending
            // before it would have the sample wiped, and Assert.Single below would find an empty
            // list.
            f.Runtime.Step();
            typeof(Notifier).GetMethod(operation)!.Invoke(notifier, null);
            var sent = Assert.Single(layer.Scheduled);
            Assert.Equal((id, title, message, icon, sound, "default"), (sent.Id, sent.Title, sent.Message, sent.LargeIcon, sent.SoundName, sent.Channel));
            Assert.Equal(Color.FromBytes(rgba[0], rgba[1], rgba[2], rgba[3]), sent.BackgroundColor);
            Assert.True(sent.Sound && sent.Vibrate && sent.Lights);
            Assert.Equal(Now.AddMilliseconds(delay), sent.DueUtc);
            Assert.Equal(repeat, sent.RepeatMilliseconds);
            Assert.Equal(new InMemoryReminderScheduler.Reminder(id, title, message, TimeSpan.FromMilliseconds(delay), TimeSpan.FromMilliseconds(repeat)), scheduler.Pending[id]);
        }
    }

    [Fact]
    public void Notifier_ClearsTheSamplesWhenItStarts_AndLeavesThePlayersReminder()
    {
        var (f, layer, scheduler) = Start();
        using (f)
        {
            GameManager.Instance.Init();
            f.Runtime.Step();
            // Init has scheduled just the player's reminder at this point; its id is kept to tell
            // it from the samples later.
            var reminder = Assert.Single(layer.Scheduled).Id;

            // Samples an earlier run left: the new panel clears them, and only them.
            var notifier = f.Runtime.CreateObject("n").AddComponent<Notifier>();
            // Sent before the panel's first frame, these two stand in for leftovers of a previous
            // run: the step below runs the start-up clear, which must take them out of both the
            // layer and the scheduler.
            notifier.SendSimpleMessage();
            notifier.SendLongRepeatMessage();
            f.Runtime.Step();
            Assert.Equal([reminder], layer.Scheduled.Select(n => n.Id));
            Assert.Equal([reminder], scheduler.Pending.Keys);

            // Every sample under an id of its own: none takes the reminder's place.
            foreach (var send in new Action[] { notifier.SendSimpleMessage, notifier.SendAppIconMessage, notifier.SendCustomMessage, notifier.SendLongRepeatMessage })
            {
                send();
            }
            // Four samples and the reminder make five distinct ids. Had a sample reused the
            // reminder's id, the count would drop to four, and the next check would miss the
            // six-hour repeat.
            Assert.Equal(5, layer.Scheduled.Select(n => n.Id).Distinct().Count());
            Assert.Contains(layer.Scheduled, n => n.Id == reminder && n.RepeatMilliseconds == GameManager.REMINDER_MILLISECONDS);
            Assert.Equal(TimeSpan.FromHours(6), scheduler.Pending[reminder].Repeat);
        }
    }

    /// <summary>
    /// The creator needs no start-up frame for this call, so no step is run. The id must be at or
    /// above FIRST_FREE_ID, which keeps it out of the range of fixed ids such as the reminder's 1
    /// to 3.
    /// </summary>
    [Fact]
    public void TestNotification_IsDueInOneMinute_UnderAnIdOfItsOwn()
    {
        var (f, layer, _) = Start();
        using (f)
        {
            f.Runtime.CreateObject("c").AddComponent<ZellhubCreator>().TestNotification();
            var sent = Assert.Single(layer.Scheduled);
            Assert.Equal(("Hello!", "Message!", string.Empty, (string?)null, "default"), (sent.Title, sent.Message, sent.LargeIcon, sent.SoundName, sent.Channel));
            Assert.Equal(Color.FromBytes(255, 0, 0, 255), sent.BackgroundColor);
            Assert.Equal(Now.AddMinutes(1), sent.DueUtc);
            Assert.Equal(0, sent.RepeatMilliseconds);
            Assert.True(sent.Id >= LocalNotifications.FIRST_FREE_ID);
        }
    }

    /// <summary>
    /// Follows the reminder from the game's start to the scheduler, past its due time, and through
    /// a clear.
    /// </summary>
    [Fact]
    public void TheSixHourReminder_IsHandedToTheUserScheduler_AndClearedWithTheGamesClear()
    {
        var (f, layer, scheduler) = Start();
        using (f)
        {
            GameManager.Instance.Init();
            f.Runtime.Step();
            var reminder = Assert.Single(scheduler.Pending.Values);
            Assert.Equal(TimeSpan.FromHours(6), reminder.Delay);
            Assert.Equal(TimeSpan.FromHours(6), reminder.Repeat);
            Assert.Equal("Wobble Walk", reminder.Title);
            Assert.InRange(reminder.Id, 1, 3);
            Assert.Contains(f.Messages(Engine.Logging.LogKind.Log), m => m.StartsWith("Notifications: reminders are handed", StringComparison.Ordinal));

            // Handed reminders are the scheduler's to show, not the game's.
            layer.UtcNow = () => Now.AddHours(7);
            layer.ShowDue();
            Assert.Single(layer.Shown);
            Assert.DoesNotContain(f.Messages(Engine.Logging.LogKind.Log), m => m.StartsWith("Notification: ", StringComparison.Ordinal));

            layer.ClearAll();
            Assert.Empty(scheduler.Pending);
            // ClearCount runs from the scheduler's creation, so a clear made while the game
            // started is counted along with the one made here.
            Assert.Equal(2, scheduler.ClearCount);
        }
    }

    /// <summary>
    /// With no scheduler the file is the only store, and the game itself must show what falls due.
    /// </summary>
    [Fact]
    public void WithoutAUserScheduler_RemindersStayInTheFile_ShowInTheGame_AndTheLogSaysSo()
    {
        var (f, layer, _) = Start(withScheduler: false);
        using (f)
        {
            f.Runtime.CreateObject("n").AddComponent<Notifier>().SendSimpleMessage();
            Assert.Contains(f.Messages(Engine.Logging.LogKind.Log), m => m == "Notifications: no user scheduler; reminders stay in notifications.json and show only while the game runs");
            Assert.Contains("\"title1\"", File.ReadAllText(Path.Combine(f.App.DataDirectory, LocalNotifications.FileName)));
            // One second past the sample's delay of 10 seconds. Its repeat is 0, so once shown it
            // leaves the list; a repeating one would have no reason to.
            layer.UtcNow = () => Now.AddSeconds(11);
            layer.ShowDue();
            Assert.Contains("Notification: title1: message1", f.Messages(Engine.Logging.LogKind.Log));
            Assert.Empty(layer.Scheduled);
        }
    }
    /// <summary>
    /// Covers a schedule loaded before it is needed: the early result is used only while the file
    /// is still the one that was read.
    /// </summary>
    [Theory]
    [InlineData(false, "early")]
    [InlineData(true, "late!")] // written again after the read ahead: the new content counts
    public void AScheduleReadAhead_IsWhatTheFirstUseFinds_UnlessTheFileChangedMeanwhile(bool rewrite, string expected)
    {
        var (f, _, _) = Start(withScheduler: false);
        using (f)
        {
            var path = Path.Combine(f.App.DataDirectory, LocalNotifications.FileName);
            // The doubled dollar sign makes only double braces insert a value, so the single
            // braces stay plain JSON. Both titles have five characters, so the two files are
            // equally long and their size cannot reveal the change.
            static string Schedule(string title) => $$"""[{"Id":1,"Title":"{{title}}","Message":"m","DueUtc":"2030-01-01T00:00:00Z"}]""";
            Directory.CreateDirectory(f.App.DataDirectory);
            File.WriteAllText(path, Schedule("early"));
            // A second layer, installed after the file exists, so that its first load is the one
            // under test; the layer from Start is left unused.
            var layer = LocalNotifications.Install(f.Runtime, null, null);
            layer.ReadAhead();
            if (rewrite)
            {
                // The pause lets the file's write time move on measurably. With equal lengths, a
                // rewrite within the clock's resolution could look like the same file.
                Thread.Sleep(50);
                File.WriteAllText(path, Schedule("late!"));
            }
            Assert.Equal(expected, Assert.Single(layer.Scheduled).Title);
        }
    }

    /// <summary>
    /// Guards compatibility both ways: text written by the layer must be what the reflection
    /// serialiser would write, and a new layer must load it back.
    /// </summary>
    [Fact]
    public void TheScheduleFile_KeepsItsFormat_AndReadsAFileInIt()
    {
        // The format earlier builds wrote: the reflection-based serialiser's, indented.
        var reflection = new System.Text.Json.JsonSerializerOptions { WriteIndented = true };
        var (f, layer, _) = Start(withScheduler: false);
        using (f)
        {
            layer.Schedule(new Notification { Id = 2, Title = "t", Message = "m", BackgroundColor = Color.FromBytes(255, 0, 0, 255), SoundName = "boing" }, 5000, 60000);
            var path = Path.Combine(f.App.DataDirectory, LocalNotifications.FileName);
            var written = File.ReadAllText(path);
            var read = System.Text.Json.JsonSerializer.Deserialize<List<Notification>>(written, reflection)!;
            // Reading the text and writing it again must give the same string, so property names,
            // their order and the indentation are compared too, not only the values.
            Assert.Equal(System.Text.Json.JsonSerializer.Serialize(read, reflection), written);

            // A fresh layer has nothing in memory, so its list can only come from the file.
            var again = LocalNotifications.Install(f.Runtime, null, null);
            Assert.Equal(read, again.Scheduled);
        }
    }

    /// <summary>
    /// A spell is a run of failed saves with no successful one between them. Each spell gives one
    /// warning, however many saves fail in it.
    /// </summary>
    [Fact]
    public void AnUnwritableSchedule_IsReportedOncePerSpell_NotAtEverySave()
    {
        var (f, layer, _) = Start();
        using (f)
        {
            var path = Path.Combine(f.App.DataDirectory, LocalNotifications.FileName);
            Directory.CreateDirectory(path); // a folder where the file belongs cannot be written over
            var notifier = f.Runtime.CreateObject("n").AddComponent<Notifier>();
            // Three saves fail here: a send, a clear and another send. Only the first may warn.
            notifier.SendSimpleMessage();
            layer.ClearAll();
            notifier.SendAppIconMessage();
            // Reads the whole log at each call, so the counts add up over the test: 1 after the
            // first spell, 2 after the second.
            List<string> Failures() => f.Messages(Engine.Logging.LogKind.Warning).Where(m => m.StartsWith("Notifications: could not write", StringComparison.Ordinal)).ToList();
            Assert.Single(Failures());

            // Removing the folder lets the next save succeed, which ends the spell. Then the file
            // gives way to a folder again, and the next failure must be reported anew.
            Directory.Delete(path);
            notifier.SendCustomMessage();
            Assert.Contains("\"title3\"", File.ReadAllText(path));
            File.Delete(path);
            Directory.CreateDirectory(path);
            notifier.SendSimpleMessage();
            Assert.Equal(2, Failures().Count);
        }
    }
}
