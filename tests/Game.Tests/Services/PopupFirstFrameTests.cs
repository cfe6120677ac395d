/*
 * Plays the kit's start-up scene on a KitFixture and reads the UI draw commands to see which texts
 * reach the screen with a popup. TextsOfFirstDrawnFrame pumps frames until a "Panel" under the
 * named canvas is drawn, with CanvasOf finding the canvas a drawn node belongs to. The consent
 * language test looks at the popup component instead, since its text comes from the server.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Zellhub;

namespace Wobble.Game.Tests.Services;

/// <summary>The kit's popups show their captions in the very frame they are first drawn, never an empty panel.</summary>
public sealed class PopupFirstFrameTests
{
    /// <summary>Runs frames until one draws the popup's panel; answers the texts that frame drew.</summary>
    private static List<string> TextsOfFirstDrawnFrame(KitFixture kit, string canvasName)
    {
        // Pump tests its condition before it runs a frame, so a panel already in the current draw
        // list counts at once. It stops on the matching frame, so the list read below is still
        // that frame's.
        Assert.True(kit.Pump(() => kit.Runtime.Draw.UiCommands.Any(c => c.Source is { } s && s.Owner.Name == "Panel" && CanvasOf(s.Node) == canvasName)),
            $"{canvasName} was never drawn");
        // Takes the texts of the whole frame, not only those under the popup's canvas.
        return kit.Runtime.Draw.UiCommands.Where(c => c.Kind == UiDrawKind.Text).Select(c => c.Text!).ToList();
    }

    /// <summary>
    /// Climbs from the node itself towards the root and answers the name of the nearest object with
    /// a Canvas, or null if there is none.
    /// </summary>
    private static string? CanvasOf(Node node)
    {
        for (Node? n = node; n is not null; n = n.Parent)
        {
            if (n.Owner.GetComponent<Canvas>() is not null)
            {
                return n.Owner.Name;
            }
        }
        return null;
    }

    /// <summary>
    /// The popup is drawn twice: at the start, and again after a retry that fails as well.
    /// </summary>
    [Fact]
    public void ANoConnectionPopupAfterRetry_IsDrawnWithItsTexts()
    {
        using var kit = new KitFixture(offline: true);
        kit.StartScene();
        var drawn = TextsOfFirstDrawnFrame(kit, "NoInternetPopup(Clone)");
        Assert.Contains("NO CONNECTION", drawn);
        Assert.True(kit.Pump(() => kit.All<InternetConnectionPopup>().Count == 1));
        kit.Click(kit.All<InternetConnectionPopup>()[0].buttonRetry!);
        // Replaces the draw list that still holds the first popup. Without this frame the search
        // below would match the old panel at once and prove nothing about the new one.
        kit.Runtime.Step();

        drawn = TextsOfFirstDrawnFrame(kit, "NoInternetPopup(Clone)");
        Assert.Contains("NO CONNECTION", drawn);
        Assert.Contains("RETRY", drawn);
        Assert.Contains(drawn, t => t.StartsWith("CHECK YOUR INTERNET", StringComparison.Ordinal));
    }

    // A language's own text where the server has it, the English one where it does not.
    [Theory]
    [InlineData("German", "Deutscher Text", "Deutscher Text")]
    [InlineData("Russian", null, "Consent text")]
    [InlineData("English", null, "Consent text")]
    public void TheConsentText_IsThePlayersLanguage_OrEnglishWhereTheServerHasNone(string language, string? own, string shown)
    {
        using var kit = new KitFixture(language: language);
        if (own is not null)
        {
            // Written before the scene starts, so the file is there when the popup asks for it.
            Directory.CreateDirectory(Path.Combine(kit.Folder, "gdpr"));
            File.WriteAllText(Path.Combine(kit.Folder, "gdpr", language + ".txt"), own);
        }
        kit.StartScene();
        // Waits for exactly one popup with a non-empty text, because the text arrives by download
        // some frames after the scene loads.
        Assert.True(kit.Pump(() => kit.All<GDPRPopup>() is [{ mainText.Text.Length: > 0 }]));
        var popup = kit.All<GDPRPopup>()[0];
        Assert.Equal(shown, popup.mainText!.Text);
        Assert.True(popup.buttonAgree!.IsInteractable);
    }

    /// <summary>
    /// Here the server answers, so the consent popup appears rather than the connection one. Its
    /// captions must be in the first frame that draws the panel.
    /// </summary>
    [Fact]
    public void TheConsentPopup_IsDrawnWithItsTitleAndCaptionsInItsFirstFrame()
    {
        using var kit = new KitFixture();
        kit.StartScene();
        var drawn = TextsOfFirstDrawnFrame(kit, "GDPRPopup(Clone)");
        Assert.Contains("YOUR PRIVACY", drawn);
        Assert.Contains("AGREE", drawn);
        Assert.Contains("DISAGREE", drawn);
    }
}
