/*
 * Opens each of the publisher's screens in an otherwise empty scene at four window sizes and
 * checks where its buttons and backdrop land. Cases pairs the names in KitScreens with the sizes;
 * the theory sets the window size and the event system, then hands the name to Open, which builds
 * the screen, brings it to its visible state and returns what to look for. The buttons are
 * measured by the helpers of ScreenLayoutTests, the backdrop here. KitScreens and Open are
 * internal because LocalizedLayoutTests runs over the same screens, so a change to either reaches
 * both tests.
 */
using System.Numerics;
using Wobble.Engine.Core;
using Wobble.Engine.Ui;
using Wobble.Game.Services;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Ui;

/// <summary>The publisher's screens keep their buttons in the window and apart, and their backdrops cover it, at any window shape.</summary>
public sealed class KitLayoutTests
{
    private const string PICTURE = "content/promo/img/wobblewalk.png";

    /// <summary>
    /// These names are the cases of the switch in Open. A name without a case of its own lands in
    /// the default branch, which DevTest relies on, so a misspelt one would open the dev test panel
    /// instead of failing.
    /// </summary>
    internal static readonly string[] KitScreens = ["NoInternet", "GDPR", "Intro", "RateUs", "Social", "FakeAd", "AdOverlay", "AdBanner", "CrossPromo", "DevTest"];

    /// <summary>Opens one of the kit's screens in a fresh runtime; returns its root and the buttons it must show.</summary>
    internal static (SceneObject Root, string? Backdrop, string[] Buttons) Open(Runtime runtime, string screen)
    {
        ZellhubTemplates.Register(runtime);
        CrossPromoTemplates.Register(runtime);
        DevTestPanelTemplate.Register(runtime);
        var picture = UiTexture.FromAsset(runtime.Assets, PICTURE);
        var creative = new AdCreative { Title = "Snail Sprint", Seconds = 5 };
        switch (screen)
        {
            case "NoInternet":
                return (runtime.Templates.Instantiate(ZellhubTemplates.NO_INTERNET)!, "Dim", ["RetryButton"]);
            case "GDPR":
                return (runtime.Templates.Instantiate(ZellhubTemplates.GDPR)!, "Dim", ["GDPRAgreeButton", "GDPRDisagreeButton"]);
            case "Intro":
                return (runtime.Templates.Instantiate(ZellhubTemplates.INTRO)!, "Back", []);
            case "RateUs":
                var rate = RateUsLayout.Build(runtime);
                // One frame runs before the panel is switched on by hand, so nothing the screen
                // does to it in that frame can undo this.
                runtime.Step();
                rate.Node.Find("Panel")!.Owner.SetActive(true);
                return (rate, "Dim", ["Star1", "Star2", "Star3", "Star4", "Star5", "ButtonClose"]);
            case "Social":
                return (SocialOverlayLayout.Build(runtime).Owner, "Back", ["SocialOverlayClose"]);
            case "FakeAd":
                var ads = AdsLayout.Build(runtime);
                runtime.Step();
                var canvas = ads.Node.Find("AdCanvas")!.Owner;
                canvas.SetActive(true);
                return (canvas, "Back", ["CloseButton"]);
            case "AdOverlay":
                return (AdOverlay.Open(runtime, creative, picture, rewarded: true).Owner, "Back", ["Picture", "CloseAdButton"]);
            case "AdBanner":
                return (AdBanner.Open(runtime, creative, picture, BannerPositionEnum.BottomCenter).Owner, null, ["Picture"]);
            case "CrossPromo":
                var promo = runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
                promo.GetComponent<Canvas>()!.Enabled = true;
                return (promo, null, ["CrossPromoBanner", "CrossPromoClose"]);
            default:
                var dev = runtime.Templates.Instantiate(DevTestPanelTemplate.PATH)!;
                dev.GetComponent<DevTestPanel>()!.Toggle();
                // The names come from the panel's own hooks, so a new hook is covered without a
                // change here.
                return (dev, null, ["DevTestToggle", .. DevTestPanel.Hooks().Select(h => h.Name)]);
        }
    }

    public static TheoryData<string, float, float> Cases()
    {
        var data = new TheoryData<string, float, float>();
        string[] screens = KitScreens;
        (float, float)[] windows = [(540, 960), (900, 700), (1280, 720), (1920, 1080)];
        foreach (var screen in screens)
        {
            foreach (var (w, h) in windows)
            {
                data.Add(screen, w, h);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void KitScreen_KeepsItsButtonsInTheWindowAndApart_AndItsBackdropCoversIt(string screen, float width, float height)
    {
        using var f = new GameFixture().WithEmptyScene();
        var window = new Vector2(width, height);
        f.Runtime.Input.WindowSize = window;
        EventSystem.EnsureExists(f.Runtime);
        var (root, backdrop, buttons) = Open(f.Runtime, screen);
        f.Runtime.StepSeconds(0.5f);

        // The canvas is read from the returned root itself, which is why Open hands back the
        // AdCanvas child for FakeAd and not the object the layout built.
        var canvas = root.GetComponent<Canvas>()!;
        Assert.Equal(CanvasScaleMode.ShorterSide, canvas.ScaleMode);
        ScreenLayoutTests.AssertInsideAndApart(ScreenLayoutTests.Targets(root.Node), window, buttons);
        if (backdrop is not null)
        {
            var back = root.Node.FindDeep(backdrop)!.Owner.GetComponent<UiRect>()!.WindowRect;
            // Allows for rounding: at 540x960 the backdrop may start up to 0.5 in from the left
            // and top, and must measure at least 539 by 959.
            Assert.True(back.X <= 0.5f && back.Y <= 0.5f && back.Width >= width - 1 && back.Height >= height - 1, $"{backdrop} {back} leaves part of the window bare");
        }
    }
}
