/*
 * Tests the larger promo panel, which downloads a list of games, keeps the usable lines and shows
 * one as a picture or a video with a play button. Start writes the list and its media into a
 * served folder, builds the panel inside a scene and returns it together with its kit, which the
 * caller must dispose. Loading begins when the panel is activated, and the tests take an active
 * contentPanel as the sign that it succeeded. From there they compare the parsed entries, the
 * texts, the textures and the opened addresses.
 */
using Wobble.Engine.Core;
using Wobble.Engine.Platform;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class CrossPromoPanelTests
{
    private static (KitFixture Kit, CrossPromoPanel Panel) Start(string list, Action<CrossPromoPanel>? configure = null)
    {
        var kit = new KitFixture();
        var folder = Path.Combine(kit.Folder, "promo", "new");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "android.php"), list);
        var shipped = Path.Combine(AppContext.BaseDirectory, "assets", "content", "promo");
        Directory.CreateDirectory(Path.Combine(kit.Folder, "vid"));
        File.Copy(Path.Combine(shipped, "img", "snailsprint.png"), Path.Combine(kit.Folder, "pic.png"));
        File.Copy(Path.Combine(shipped, "vid", "tilttower.mp4"), Path.Combine(kit.Folder, "vid", "clip.mp4"));
        // Has the video's name with another extension; the list names just the .mp4, and the panel
        // finds this picture when the video cannot play.
        File.Copy(Path.Combine(shipped, "vid", "tilttower.png"), Path.Combine(kit.Folder, "vid", "clip.png"));
        kit.Runtime.Opener = new LoggingUrlOpener(kit.Runtime.Logger);
        CrossPromoPanel? panel = null;
        kit.Runtime.Scenes.Add("Promo", r =>
        {
            var canvas = Wobble.Engine.Ui.UiFactory.CreateCanvas(r, "Canvas");
            panel = CrossPromoTemplates.BuildPanel(r, canvas.Node);
            // Keeps the panel inactive while configure runs, so that its settings are in place
            // when activation starts the loading.
            panel.Owner.SetActive(false);
            configure?.Invoke(panel);
            panel.Owner.SetActive(true);
        });
        kit.Runtime.Scenes.LoadNow("Promo");
        // LoadNow runs the scene's callback before it returns, so the panel is set by now.
        return (kit, panel!);
    }

    /// <summary>
    /// Picks out the log lines written while the list is split, by their common prefix "arg".
    /// </summary>
    private static List<string> ArgLines(KitFixture kit) =>
        kit.Game.Messages(Engine.Logging.LogKind.Log).Where(m => m.StartsWith("arg", StringComparison.Ordinal)).ToList();

    [Fact]
    public void PromoList_KeepsFiveFieldLines_FirstStoreIdWins_AndLogsEveryLine()
    {
        // The lines try the rules one by one: three or six fields are dropped, a store id seen
        // before is dropped, and an unknown type is kept as None. Types are case-sensitive, so
        // "PIC" is unknown too.
        const string list = "pic;T1;Game One;/pic.png;com.zellhb.one\r\n" +
                            "pic;too;few\r\n" +
                            "\r\n" +
                            "xyz;T2;Game Two;/pic.png;com.zellhb.two\n" +
                            "pic;T3;Dup;/pic.png;com.zellhb.one\n" +
                            "pic;T4;a;b;c;d\n" +
                            "PIC;T5;Case;/pic.png;com.zellhb.five";
        var (kit, panel) = Start(list);
        using (kit)
        {
            Assert.True(kit.Pump(() => panel.contentPanel!.ActiveSelf));
            Assert.Equal(["one", "two", "five"], panel.allPromoGameInfo.Select(p => p.buttonUrl.Split('.').Last()));
            Assert.Equal([PromoContentType.Picture, PromoContentType.None, PromoContentType.None], panel.allPromoGameInfo.Select(p => p.contentType));
            Assert.Equal("T1", panel.allPromoGameInfo[0].title);
            // CR LF splits into two pieces with an empty one between: every piece gets its line.
            var lines = ArgLines(kit);
            // Three CR LF endings give six pieces, the text before each and the empty one after
            // it; the four remaining lines add one each, which makes 10, numbered from 0 to 9.
            Assert.Equal(10, lines.Count);
            Assert.Equal("arg0:pic;T1;Game One;/pic.png;com.zellhb.one", lines[0]);
            Assert.Equal("arg1:", lines[1]);
            Assert.Equal("arg9:PIC;T5;Case;/pic.png;com.zellhb.five", lines[9]);
        }
    }

    [Fact]
    public void APicturePromo_ShowsItsPictureTitleAndName_AndPlayOpensTheStorePage()
    {
        var (kit, panel) = Start("pic;NEW!;Snail Sprint;/pic.png;com.zellhb.snailsprint\n");
        using (kit)
        {
            Assert.True(kit.Pump(() => panel.contentPanel!.ActiveSelf));
            Assert.Equal("NEW!", panel.titleText!.Text);
            Assert.Equal("Snail Sprint", panel.gameNameText!.Text);
            // The size of pic.png, which tells it apart from the 320 by 180 picture beside the
            // video.
            Assert.Equal((640, 360), (panel.pictureContent!.Texture!.Width, panel.pictureContent.Texture.Height));
            Assert.True(panel.pictureContent.Owner.ActiveSelf);
            Assert.False(panel.videoContent!.Owner.ActiveSelf);
            panel.buttonPlay!.Click();
            Assert.Equal(["https://play.google.com/store/apps/details?id=com.zellhb.snailsprint"], ((LoggingUrlOpener)kit.Runtime.Opener).Opened);
        }
    }

    [Fact]
    public void AListOfOnlyTheRunningApp_YieldsOneEntryWithoutAStoreLink()
    {
        // Both lines share a store id, so the first wins. Being the running app, it is kept, but
        // without an address.
        var (kit, panel) = Start("pic;A;Me;/pic.png;com.zellhb.wobblewalk\npic;B;Me again;/pic.png;com.zellhb.wobblewalk\n");
        using (kit)
        {
            Assert.True(kit.Pump(() => panel.contentPanel!.ActiveSelf));
            var only = Assert.Single(panel.allPromoGameInfo);
            Assert.Equal(string.Empty, only.buttonUrl);
            // With an empty address the click must do nothing; the opener's list shows that.
            panel.buttonPlay!.Click();
            Assert.Empty(((LoggingUrlOpener)kit.Runtime.Opener).Opened);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnEmptyOrFailedList_LeavesThePanelAsItWas(bool offline)
    {
        var (kit, panel) = Start(string.Empty);
        using (kit)
        {
            // Start has already begun a load online with the empty list, so the offline case needs
            // a second load, begun after the connection is gone.
            if (offline)
            {
                kit.GoOnline(false);
                panel.StartLoadingBanners();
            }
            // Nothing signals the end of a load that shows nothing, so a fixed time is given
            // instead.
            kit.PumpFor(0.3);
            Assert.False(panel.contentPanel!.ActiveSelf);
            Assert.Empty(panel.allPromoGameInfo);
            // An empty list is not even split into one empty piece, which would have logged
            // "arg0:".
            Assert.Empty(ArgLines(kit));
        }
    }

    [Fact]
    public void AVideoPromo_WithoutADecoder_FallsBackToItsPicture_AndSaysWhy()
    {
        // The decoder path leads nowhere and is set through configure, before the panel starts its
        // load.
        var (kit, panel) = Start("vid;WATCH;Tilt Tower;/vid/clip.mp4;com.zellhb.tilttower\n", p => p.videoPlayer!.DecoderProgram = "/nonexistent/ffmpeg");
        using (kit)
        {
            Assert.True(kit.Pump(() => panel.contentPanel!.ActiveSelf));
            Assert.False(panel.videoLoaded);
            // This is the size of clip.png, so the picture came from beside the video.
            Assert.Equal((320, 180), (panel.pictureContent!.Texture!.Width, panel.pictureContent.Texture.Height));
            Assert.Contains(kit.Game.Messages(Engine.Logging.LogKind.Warning), m => m.Contains("no video decoder", StringComparison.Ordinal) && m.Contains("/vid/clip.png", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void AVideoPromo_PlaysIntoATextureOfTheVideosSize_AndResumesWhenShownAgain()
    {
        var (kit, panel) = Start("vid;WATCH;Tilt Tower;/vid/clip.mp4;com.zellhb.tilttower\n");
        using (kit)
        {
            var player = panel.videoPlayer!;
            // Also stops on a player error, so that the next line reports its text instead of the
            // wait running out. The test needs a working video decoder on the machine.
            Assert.True(kit.Pump(() => player.FramesShown >= 3 || player.Error.Length > 0), "the video did not play");
            Assert.Equal(string.Empty, player.Error);
            Assert.True(panel.videoLoaded);
            var texture = panel.videoContent!.Texture!;
            Assert.Equal((320, 180), (texture.Width, texture.Height));
            // A texture of the right size could still be blank; a byte other than zero shows that
            // a frame was written into it.
            Assert.Contains(texture.Pixels!, b => b != 0);
            Assert.True(panel.videoContent.Owner.ActiveSelf);
            Assert.False(panel.pictureContent!.Owner.ActiveSelf);

            // Hiding the panel stops the player and showing it again must resume by itself,
            // without a new call to play.
            panel.Owner.SetActive(false);
            Assert.False(player.IsPlaying);
            panel.Owner.SetActive(true);
            Assert.True(player.IsPlaying);
            var shown = player.FramesShown;
            // IsPlaying could be true with a frozen picture, so the frame count has to rise above
            // its value at the restart.
            Assert.True(kit.Pump(() => player.FramesShown > shown));
        }
    }
}
