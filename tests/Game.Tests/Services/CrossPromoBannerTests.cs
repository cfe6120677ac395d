/*
 * Takes the cross-promotion banner from its downloaded list to the picture on screen and the tap
 * that opens a store page. Kit fills a served folder, registers the templates and loads an empty
 * scene; Place then creates the banner in it, and RunFor or Pump moves the game on. A banner shows
 * once its load finishes, while a guard timer hides its canvas if the load is still unfinished
 * when the time is up. A static mark in CrossPromoData remembers that a show-once banner has been
 * used, which links banners placed one after another. The last two tests check the text parsing by
 * itself.
 */
using Wobble.Engine.Platform;
using Wobble.Engine.Ui;
using Wobble.Game.Templates;
using Zellhub;

namespace Wobble.Game.Tests.Services;

public sealed class CrossPromoBannerTests
{
    private const string LIST = "/promo/banners/zellhb_android.txt";

    private static KitFixture Kit(string? list, bool picture = true)
    {
        var kit = new KitFixture();
        var folder = Path.Combine(kit.Folder, "promo", "banners");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(Path.Combine(kit.Folder, "img"));
        // A null list leaves the file out, so the request fails; an empty string gives a file that
        // exists but holds no entries.
        if (list is not null)
        {
            File.WriteAllText(Path.Combine(folder, "zellhb_android.txt"), list);
        }
        if (picture)
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", "content", "promo", "banner", "bouncybridge.png"), Path.Combine(kit.Folder, "img", "a.png"));
        }
        // A file of 33 bytes that claims 60000 by 60000 pixels, 3.6 billion in all, to try a
        // picture that cannot be shown.
        File.WriteAllBytes(Path.Combine(kit.Folder, "img", "huge.png"), [.. PngHeader(60000, 60000)]);
        CrossPromoTemplates.Register(kit.Runtime);
        // Records addresses instead of opening a browser; the tests cast it back to read them.
        kit.Runtime.Opener = new LoggingUrlOpener(kit.Runtime.Logger);
        kit.Runtime.Scenes.Add("Banner", _ => { });
        kit.Runtime.Scenes.LoadNow("Banner");
        return kit;
    }

    /// <summary>
    /// Builds just the beginning of a PNG file: the width goes to offset 16 and the height to
    /// offset 20, both big-endian as the format demands. The bytes from 24 on stay zero and no
    /// image data follows.
    /// </summary>
    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), (uint)width);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), (uint)height);
        return bytes;
    }

    private static (CrossPromoBanner Banner, Canvas Canvas) Place(KitFixture kit, Action<CrossPromoBanner>? configure = null)
    {
        var root = kit.Runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
        var banner = root.GetComponentInChildren<CrossPromoBanner>(includeInactive: true)!;
        // Runs before any frame is stepped, so values such as delay or showOnStart are set when
        // the banner first runs.
        configure?.Invoke(banner);
        return (banner, root.GetComponent<Canvas>()!);
    }

    /// <summary>Frames of 1/60 s of game time until <paramref name="seconds"/> have passed since now; downloads end between frames.</summary>
    private static void RunFor(KitFixture kit, double seconds)
    {
        // Measures game time, so the loop ends only while the time scale is above zero.
        var until = kit.Runtime.Time.Time + seconds;
        while (kit.Runtime.Time.Time < until)
        {
            // Lets open downloads finish before the next frame, which keeps the outcome
            // independent of how fast the machine is.
            kit.Runtime.Web.WaitForRequests();
            kit.Runtime.Step();
        }
    }

    [Fact]
    public void Banner_ShowsAPictureFromTheList_AndATapOpensItsStorePageAndHidesIt()
    {
        using var kit = Kit("/img/a.png,com.zellhb.bouncybridge,111\n");
        var (banner, canvas) = Place(kit);
        Assert.True(kit.Pump(() => banner.loadFinihsed));
        Assert.True(canvas.Enabled);
        Assert.NotNull(banner.uiBannerImg!.Texture);
        // The size of the copied picture, which proves that the downloaded file is the one on
        // display.
        Assert.Equal((900, 200), (banner.uiBannerImg.Texture!.Width, banner.uiBannerImg.Texture.Height));
        Assert.True(banner.uiBannerImg.Owner.ActiveSelf);
        Assert.False(banner.loadingAnimation!.ActiveSelf);
        Assert.Equal("market://details?id=com.zellhb.bouncybridge", banner.bannerAppURL);
        Assert.Equal(new CrossGame("/img/a.png", "com.zellhb.bouncybridge", "111"), Assert.Single(banner.tempBase));

        banner.GetComponent<UiButton>()!.Click();
        Assert.Contains("OPEN market://details?id=com.zellhb.bouncybridge", kit.Game.Messages(Engine.Logging.LogKind.Log));
        // The banner holds a market address, and that is what gets logged; the opener turns it
        // into the matching web page.
        Assert.Equal(["https://play.google.com/store/apps/details?id=com.zellhb.bouncybridge"], ((LoggingUrlOpener)kit.Runtime.Opener).Opened);
        Assert.False(canvas.Enabled);

        // The guard finds the load finished and leaves the banner alone.
        RunFor(kit, CrossPromoBanner.GUARD_SECONDS);
        // Looks at the picture rather than the canvas, which the tap has already switched off.
        Assert.True(banner.uiBannerImg.Owner.ActiveSelf);
    }

    [Theory]
    [InlineData("com.zellhb.wobblewalk;/img/a.png\n/img/a.png,com.zellhb.wobblewalk\n")]
    [InlineData("")]
    [InlineData("only-one-field\n\n\n")]
    [InlineData(null)]
    [InlineData("/img/huge.png,com.zellhb.other\n")]
    [InlineData("/img/missing.png,com.zellhb.other\n")]
    public void Banner_WithNothingToShow_IsHiddenByTheGuardAtFourSeconds(string? list)
    {
        // In the first case one line has its fields swapped, so an app identifier is taken for the
        // picture's path, and the other line is the running app's own, which is dropped. The rest
        // have no entry, no list file or no usable picture.
        using var kit = Kit(list);
        var (banner, canvas) = Place(kit);
        // Stops at 3.9 s, when the load has begun and the canvas is still on; the 0.15 s below
        // crosses the guard's 4 s.
        RunFor(kit, CrossPromoBanner.GUARD_SECONDS - 0.1);
        Assert.True(banner.loadStarted);
        Assert.False(banner.loadFinihsed);
        Assert.True(canvas.Enabled);
        RunFor(kit, 0.15);
        Assert.False(canvas.Enabled);
        // Hiding the banner must also leave no routine waiting behind it.
        Assert.Equal(0, kit.Runtime.Scheduler.RunningRoutineCount);
        Assert.Empty(kit.Game.Messages(Engine.Logging.LogKind.Exception));
    }

    [Fact]
    public void Banner_WithADelayOfFourSeconds_IsAlwaysHiddenByTheGuard()
    {
        using var kit = Kit("/img/a.png,com.zellhb.bouncybridge\n");
        // The delay is as long as the guard's time, so the guard finds the load unfinished even
        // though list and picture are fine.
        var (banner, canvas) = Place(kit, b => b.delay = 4);
        RunFor(kit, 4.1);
        Assert.False(canvas.Enabled);
        Assert.False(banner.loadFinihsed);
        RunFor(kit, 1);
        // A second later there is still no picture: the load was given up, not merely late.
        Assert.Null(banner.uiBannerImg!.Texture);
    }

    [Fact]
    public void Offline_TheBannerNeverShows_AndTheGuardDoesNothing()
    {
        using var kit = Kit("/img/a.png,com.zellhb.bouncybridge\n");
        // Has to come before the banner is placed, since it decides at its start whether to load.
        kit.GoOnline(false);
        var (banner, canvas) = Place(kit);
        // Passes the guard's 4 s; the canvas was never switched on, so there is nothing to hide.
        RunFor(kit, 5);
        Assert.False(banner.loadStarted);
        Assert.False(canvas.Enabled);
    }

    [Fact]
    public void ShowOnce_OnlyTheFirstBannerShows_AndOneWithoutShowOnStartStillUsesItUp()
    {
        using var kit = Kit("/img/a.png,com.zellhb.bouncybridge\n");
        var (silent, _) = Place(kit, b => b.showOnStart = false);
        // The banner needs one frame to run its start, which sets the delay to -1 and uses up the
        // show-once mark without showing anything.
        kit.Runtime.Step();
        Assert.Equal(-1, silent.delay);
        Assert.True(CrossPromoData.isCrossShowed);
        var (second, secondCanvas) = Place(kit);
        RunFor(kit, 1);
        Assert.False(second.loadStarted);
        Assert.False(secondCanvas.Enabled);

        // A banner that is not show-once shows all the same.
        var (free, _) = Place(kit, b => b.onceShow = false);
        // With onceShow off the mark is ignored, although it was set by the first banner.
        Assert.True(kit.Pump(() => free.loadFinihsed));
    }

    [Fact]
    public void RemoveThisApp_DropsOnlyTheFirstEntryOfTheRunningApp()
    {
        // Two equal lines for the running app: one is removed, and the other stays and is shown,
        // as the address and the single entry left confirm.
        using var kit = Kit("/img/a.png,com.zellhb.wobblewalk\n/img/a.png,com.zellhb.wobblewalk\n");
        var (banner, _) = Place(kit);
        Assert.True(kit.Pump(() => banner.loadFinihsed));
        Assert.Equal("market://details?id=com.zellhb.wobblewalk", banner.bannerAppURL);
        Assert.Single(banner.tempBase);
    }

    [Fact]
    public void TheShippedBanner_ShowsOnTheStartScreen_AndClosesWhenPlayBegins()
    {
        using var f = new GameFixture(serveContent: true);
        f.Runtime.Scenes.Add("Level", r => Wobble.Game.Core.Levels.LevelBuilder.Build(r, Wobble.Game.Tests.Walk.LevelFixture.Course((-1, 1), (1.3f, 3), (3.3f, 5))));
        f.Runtime.Scenes.LoadNow("Level");
        var start = Wobble.Game.Ui.GUIController.Instance.FoundScreen<Wobble.Game.Ui.ScreenGameStart>()!;
        // The start screen has to be up before the banner is placed, because its start button is
        // what closes the banner later.
        Assert.True(f.Runtime.StepUntil(() => start.IsShowed, 120));
        CrossPromoTemplates.Register(f.Runtime);
        var root = f.Runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
        var banner = root.GetComponentInChildren<CrossPromoBanner>(includeInactive: true)!;
        var canvas = root.GetComponent<Canvas>()!;
        // Limited by the clock, not by frames, as the downloads take real time; after 20 s the
        // assertion below fails instead of the test hanging.
        var limit = DateTime.UtcNow.AddSeconds(20);
        while (!banner.loadFinihsed && DateTime.UtcNow < limit)
        {
            f.Runtime.Web.WaitForRequests();
            f.Runtime.Step();
        }
        Assert.True(banner.loadFinihsed);
        Assert.True(canvas.Enabled);
        // Any listed app of the same company may appear, so the start of the address is compared,
        // and the running app is ruled out separately.
        Assert.StartsWith("market://details?id=com.zellhb.", banner.bannerAppURL);
        Assert.NotEqual("market://details?id=com.zellhb.wobblewalk", banner.bannerAppURL);

        start.startButton!.Click();
        f.Runtime.StepSeconds(0.5f);
        Assert.False(canvas.Enabled);
    }

    [Theory]
    [InlineData("com.zellhb.wobblewalk", "zellhb")]
    [InlineData("org.other.game.extra", "other")]
    [InlineData("nodots", "")]
    [InlineData("", "")]
    public void CompanyName_IsTheSecondPartOfTheIdentifier(string identifier, string company)
    {
        // "org.other.game.extra" gives "other", whatever follows it; without a dot there is no
        // second part and the result is empty.
        Assert.Equal(company, CrossPromoData.CompanyName(identifier));
    }

    [Fact]
    public void BannerList_SplitsAtSemicolonsAndCommas_AndSkipsLinesWithoutAnApp()
    {
        // Mixes both separators and both line endings. "lonely" has no app and is skipped, a
        // missing third field becomes an empty string, and the fourth field "extra" is ignored.
        var games = CrossPromoBanner.ParseBannerList("a.png;com.x.one,9\r\nb.png,com.x.two\r\n\r\nlonely\nc.png,com.x.three,7,extra");
        Assert.Equal(
            [new CrossGame("a.png", "com.x.one", "9"), new CrossGame("b.png", "com.x.two", ""), new CrossGame("c.png", "com.x.three", "7")],
            games);
        Assert.Equal("market://details?id=com.x.two", games[1].GetUrl());
    }
}
