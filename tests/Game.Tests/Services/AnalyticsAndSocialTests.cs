/*
 * Checks which analytics events the game sends, with which parameters and in what order, and how
 * the social SDK starts, fails to start and covers the game. An InMemoryAnalytics replaces the
 * runtime's analytics to record events, so it must be assigned before the action under test.
 * SocialSdkManager.Activate starts the SDK from a settings file in the asset folder, which is why
 * some tests supply a folder of their own. The SDK's state is then read through static members of
 * SocialSdk.
 */
using Wobble.Engine.Analytics;
using Wobble.Game.Core;
using Wobble.Game.Services;
using Wobble.Game.Tests.Walk;

namespace Wobble.Game.Tests.Services;

public sealed class AnalyticsAndSocialTests
{
    /// <summary>
    /// Reduces an event to the values compared below. The key is a parameter because lose events
    /// carry their number under LOSE_NUMBER and load events under LEVEL_NUMBER.
    /// </summary>
    private static (string Name, string Version, string Number) Event(AnalyticsEvent e, string numberKey) =>
        (e.Name, e.Parameters["APP_VERSION"], e.Parameters[numberKey]);

    [Theory]
    [InlineData(false, "1.0.0")]
    [InlineData(true, "test_1.0.0")]
    public void LevelEvents_CarryTheVersion_TestPrefixedInDevelopmentBuilds(bool development, string version)
    {
        using var f = new LevelFixture(LevelFixture.Course((-1, 1), (1.3f, 3), (3.3f, 5)), development);
        var events = new InMemoryAnalytics();
        f.Runtime.Analytics = events;
        f.Runtime.Scenes.Add("WK_level_01", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, LevelFixture.Course((-1, 1), (1.3f, 3), (3.3f, 5))));
        // The events take their number from here: both falls below report 1, however often the
        // player falls, and finishing the level moves it to 2.
        Prefs.LevelCount = 1;

        f.Level.LosePlatformStep();
        f.Step(2.5f);
        f.Level.LosePlatformStep();
        // One fall sends two events, first the name with the number in it and then the plain name,
        // so two falls give four.
        Assert.Equal(
            [("LOSE_LEVEL_1", version, "1"), ("LOSE_LEVEL", version, "1"), ("LOSE_LEVEL_1", version, "1"), ("LOSE_LEVEL", version, "1")],
            events.Events.Where(e => e.Name.StartsWith("LOSE_", StringComparison.Ordinal)).Select(e => Event(e, "LOSE_NUMBER")));

        // The last fall left the level lost, so the flag is cleared by hand before the level is
        // told that it is finished.
        f.Level.isLose = false;
        f.Level.LevelFinished();
        Assert.Equal(
            [("LOAD_LEVEL_2", version, "2"), ("LOAD_LEVEL", version, "2")],
            events.Events.Where(e => e.Name.StartsWith("LOAD_", StringComparison.Ordinal)).Select(e => Event(e, "LEVEL_NUMBER")));
        Assert.Equal(version, GameStatistics.AppVersion);
    }

    [Fact]
    public void TestEvent_GoesToTheSocialSdkThenAnalytics_AndIsLogged()
    {
        using var f = new GameFixture(development: true).WithEmptyScene();
        var events = new InMemoryAnalytics();
        f.Runtime.Analytics = events;
        GameStatistics.TestEvent("x");
        // One call sends two events, and the order matters to the index lookups below: the SDK's
        // event carries just the name, while the game's own adds the version and calls the same
        // text TAG.
        Assert.Equal(["SOCIAL_TEST_EVENT", "TEST_EVENT_x"], events.Names());
        Assert.Equal(new Dictionary<string, string> { ["NAME"] = "x" }, events.Events[0].Parameters);
        Assert.Equal(new Dictionary<string, string> { ["APP_VERSION"] = "test_1.0.0", ["TAG"] = "x" }, events.Events[1].Parameters);
        Assert.Contains("EVENT: TEST_EVENT_x", f.Messages(Engine.Logging.LogKind.Log));
    }

    [Fact]
    public void SocialSdk_WithoutASettingsFile_ReportsUnderTheAppsIdentifier()
    {
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            // The asset folder is left empty, so there are no settings to read and the app's
            // identifier serves as the app id.
            using var f = new GameFixture(assets: assets).WithEmptyScene();
            SocialSdkManager.Activate(null);
            Assert.True(SocialSdk.IsInitialized);
            Assert.Equal("com.zellhb.wobblewalk", SocialSdk.AppId);
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void SocialSdkManager_InitialisesOnce_AndReportsTheActivation()
    {
        using var f = new GameFixture().WithEmptyScene();
        var events = new InMemoryAnalytics();
        f.Runtime.Analytics = events;
        SocialSdkManager.Activate(null);
        Assert.True(SocialSdk.IsInitialized);
        // With the fixture's default assets the id differs from the identifier used when settings
        // are missing.
        Assert.Equal("wobblewalk-desktop", SocialSdk.AppId);
        var activation = Assert.Single(events.Events);
        Assert.Equal(SocialSdk.ACTIVATE_EVENT, activation.Name);
        Assert.Equal("wobblewalk-desktop", activation.Parameters["APP_ID"]);

        // A later manager finds the SDK started and only reports the activation.
        f.Runtime.DestroyImmediate(SocialSdkManager.Instance.Owner);
        SocialSdkManager.Activate(null);
        // Two activations, one per Activate call: the SDK's started state outlives the destroyed
        // manager, and the new manager still reports.
        Assert.Equal([SocialSdk.ACTIVATE_EVENT, SocialSdk.ACTIVATE_EVENT], events.Names());
    }

    [Theory]
    [InlineData("{ \"appId\": \"\" }")]
    [InlineData("{ \"appId\": 5 }")]
    [InlineData("[]")]
    [InlineData("{ broken")]
    public void SocialSdk_WithBrokenSettings_FailsToInitialise_AndTheGameRunsOn(string settings)
    {
        // The four inputs fail in different ways: an empty id, a number where text belongs, a list
        // instead of an object, and text that is not JSON. They must all end in the same logged
        // error.
        var assets = Directory.CreateTempSubdirectory("wobble-assets-").FullName;
        try
        {
            // WriteAllText does not create folders, so the one that holds the settings has to be
            // there first.
            Directory.CreateDirectory(Path.Combine(assets, "social"));
            File.WriteAllText(Path.Combine(assets, SocialSdk.SETTINGS_ASSET), settings);
            using var f = new GameFixture(assets: assets).WithEmptyScene();
            var events = new InMemoryAnalytics();
            f.Runtime.Analytics = events;
            SocialSdkManager.Activate(null);
            Assert.False(SocialSdk.IsInitialized);
            Assert.Contains("Failed to Initialize the Social SDK", f.Messages(Engine.Logging.LogKind.Error));
            // A failed start must not be reported as an activation.
            Assert.Empty(events.Events);
            f.Runtime.Step(3);
            Assert.Empty(f.Messages(Engine.Logging.LogKind.Exception));
        }
        finally
        {
            Directory.Delete(assets, recursive: true);
        }
    }

    [Fact]
    public void TheSocialOverlay_PausesTheGameUntilClosed_EvenAcrossASceneLoad()
    {
        using var f = new GameFixture();
        // Empty scenes, so that a change of the time scale can come from nothing they contain.
        f.Runtime.Scenes.Add("A", _ => { });
        f.Runtime.Scenes.Add("B", _ => { });
        f.Runtime.Scenes.LoadNow("A");
        SocialSdkManager.Activate(null);
        SocialSdk.ShowOverlay();
        Assert.True(SocialSdk.IsCovering);
        Assert.Equal(0, f.Runtime.Time.TimeScale);
        // The overlay is still open during this load; both it and the stopped time have to outlast
        // scene A.
        f.Runtime.Scenes.LoadNow("B");
        f.Runtime.Step(2);
        Assert.Equal(0, f.Runtime.Time.TimeScale);
        var overlay = f.Runtime.FindFirst<SocialOverlay>()!;
        overlay.closeButton!.Click();
        f.Runtime.Step();
        Assert.False(SocialSdk.IsCovering);
        Assert.Equal(1, f.Runtime.Time.TimeScale);
    }
}
