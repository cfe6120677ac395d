/*
 * Builds ad lists as JSON text and gives them to AdCatalog.Parse. The lists that must be taken go
 * on into a runtime, where their interstitials are opened and frames are run until the overlay can
 * be closed. The others must come back as null with an error. Units, Creative and List put the
 * text together, so that a row built from them differs from a usable list only in the part it
 * spoils.
 */
using Zellhub;

namespace Wobble.Robustness.Tests;

/// <summary>
/// Ad lists a hostile content server could send: whatever the list says, the game never stands still
/// for good behind an ad that cannot be closed, and a list it cannot use is refused with a reason.
/// </summary>
public sealed class HostileAdListTests
{
    private const string Units = "\"units\": { \"u\": \"interstitial\" }";

    private static string List(string creative) => "{ " + Units + ", \"creatives\": [ " + creative + " ] }";

    /// <summary>
    /// The seconds go in as raw JSON, so a row can pass a number of any size or even a quoted text.
    /// What is in more follows them directly and has to bring its own leading comma.
    /// </summary>
    private static string Creative(string seconds, string more = "") =>
        "{ \"id\": \"a\", \"formats\": [\"interstitial\"], \"image\": \"/ads/a.png\", \"title\": \"t\", \"link\": \"https://example.com/\", \"seconds\": " + seconds + more + " }";

    /// <summary>
    /// Odd as they are, these lists must be taken, not refused: a refusal fails the test before any
    /// ad is opened.
    /// </summary>
    public static TheoryData<string, string> Lists => new()
    {
        { "a normal countdown", List(Creative("5")) },
        { "seconds as large as a float holds", List(Creative("3e38")) },
        { "seconds past a float", List(Creative("1e308")) },
        { "a billion seconds", List(Creative("1e9")) },
        { "no seconds left", List(Creative("-5")) },
        { "duplicate ids", List(Creative("5") + ", " + Creative("7")) },
        { "a title of 10 MiB", List(Creative("5").Replace("\"title\": \"t\"", "\"title\": \"" + new string('x', 10 << 20) + "\"", StringComparison.Ordinal)) },
    };

    [Theory]
    [MemberData(nameof(Lists))]
    public void Interstitial_FromAHostileList_CanAlwaysBeClosed(string name, string list)
    {
        var catalog = AdCatalog.Parse(list, out var error);
        Assert.True(catalog is not null, $"{name}: refused ({error})");
        var root = Harness.NewFolder("ads");
        try
        {
            // Disposed at the end of the try block, so before the finally block deletes the folder
            // it was given.
            using var runtime = FileChecks.NewRuntime(root);
            _ = runtime.Ui;
            runtime.Scenes.Add("Ads", _ => { });
            runtime.Scenes.LoadNow("Ads");
            // Four pixels of four bytes each make the 16 bytes.
            var picture = Wobble.Engine.Ui.UiTexture.FromPixels(2, 2, new byte[16]);
            foreach (var creative in catalog.For("interstitial"))
            {
                var overlay = AdOverlay.Open(runtime, creative, picture, rewarded: false);
                // A minute of frames at most: no ad keeps the player longer.
                for (var frame = 0; frame < 61 * 60 && !overlay.CanClose; frame++)
                {
                    // Time is simulated: 61 * 60 frames of 1/60 s are 61 s, one second more than
                    // the minute allowed, so a countdown of exactly 60 s has room for rounding.
                    runtime.RunFrame(1f / 60f);
                }
                Assert.True(overlay.CanClose, $"{name}: the ad ({creative.Seconds} s) cannot be closed after a minute");
                overlay.Close();
            }
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The cut row keeps 40 characters, which ends the text inside the name "creatives".
    /// </summary>
    public static TheoryData<string, string> Unusable => new()
    {
        { "garbage", "\u0001\u0002garbage" },
        { "a list instead of an object", "[1, 2, 3]" },
        { "a creative of the wrong type", "{ " + Units + ", \"creatives\": [ 5 ] }" },
        { "seconds as text", List(Creative("\"five\"")) },
        { "cut short", List(Creative("5"))[..40] },
    };

    /// <summary>
    /// The third value is the place the error must name: creatives count from 0, and the field is
    /// spelled as in its second appearance, so "Seconds" after "seconds" is reported with the
    /// capital.
    /// </summary>
    public static TheoryData<string, string, string> Repeated => new()
    {
        { "a creative's field twice", List(Creative("5", ", \"seconds\": 1e30")), "creatives[0]: 'seconds'" },
        { "a field twice in another case", List(Creative("5", ", \"Seconds\": 1e30")), "creatives[0]: 'Seconds'" },
        { "a later creative's field twice", List(Creative("5") + ", " + Creative("5", ", \"image\": \"/ads/b.png\"")), "creatives[1]: 'image'" },
        { "a unit twice", "{ \"units\": { \"u\": \"interstitial\", \"u\": \"rewarded\" }, \"creatives\": [ " + Creative("5") + " ] }", "units: 'u'" },
        { "the list twice", "{ " + Units + ", \"creatives\": [], \"creatives\": [ " + Creative("5") + " ] }", "'creatives'" },
    };

    [Theory]
    [MemberData(nameof(Repeated))]
    public void ListWithAFieldTwice_IsRefused_NamingTheField(string name, string list, string where)
    {
        var catalog = AdCatalog.Parse(list, out var error);

        Assert.True(catalog is null, $"{name}: taken");
        // The whole message is compared, for example "creatives[0]: 'seconds' is given twice", so
        // a change of wording in the parser breaks this test.
        Assert.Equal($"{where} is given twice", error);
    }

    [Theory]
    [MemberData(nameof(Unusable))]
    public void UnusableList_IsRefusedWithAReason(string name, string list)
    {
        var catalog = AdCatalog.Parse(list, out var error);

        Assert.True(catalog is null, $"{name}: taken");
        // Only the presence of a reason is checked here; its wording is free.
        Assert.NotEmpty(error);
    }
}
