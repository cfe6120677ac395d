/*
 * Checks that captions outside the ordinary screen texts follow the player's language: key names,
 * the step key button, the video badge and the promo banner. The language goes in through the app
 * configuration when the fixture is made, so the game starts in it and nothing is switched later.
 * One test compares fixed words per language in a built level; the other goes through the Key enum
 * in an empty scene and compares names with the localization table.
 */
using System.Numerics;
using Wobble.Engine.Input;
using Wobble.Engine.Ui;
using Wobble.Game.Core;
using Wobble.Game.Core.Levels;
using Wobble.Game.Templates;
using Wobble.Game.Tests.Walk;
using Wobble.Game.Ui;
using Zell.Localization;

namespace Wobble.Game.Tests.Ui;

/// <summary>Key names, the video badge and the banner's "play" come from the player's language.</summary>
public sealed class TranslatedCaptionsTests
{
    private static readonly (float, float)[] Course = Enumerable.Range(0, 8).Select(i => (i * 2f - 1, i * 2f + 0.7f)).ToArray();

    /// <summary>
    /// Starts a level with the given system language; the caller disposes the fixture.
    /// </summary>
    private static GameFixture Level(string language)
    {
        var f = new GameFixture(configure: app => app with { SystemLanguage = language });
        f.Runtime.Input.WindowSize = new Vector2(540, 960);
        f.Runtime.Scenes.Add("Test", r => LevelBuilder.Build(r, LevelFixture.Course(Course)));
        f.Runtime.Scenes.LoadNow("Test");
        f.Runtime.StepSeconds(1f);
        return f;
    }

    // What the player saw in English on every screen, against what each language's table holds.
    [Theory]
    [InlineData("German", "LEERTASTE", "ENTF", "ZIFFERNBLOCK 5", "WERBUNG", "SPIELEN")]
    [InlineData("Spanish", "ESPACIO", "SUPR", "TECLADO NUM. 5", "ANUNCIO", "JUGAR")]
    [InlineData("Russian", "ПРОБЕЛ", "УДАЛЕНИЕ", "ЦИФР. 5", "РЕКЛАМА", "ИГРАТЬ")]
    [InlineData("Chinese", "空格", "删除", "小键盘5", "广告", "开始玩")]
    [InlineData("English", "SPACE", "DELETE", "NUM 5", "AD", "PLAY")]
    public void TheStepKeyButton_TheVideoBadge_AndTheBannersPlay_AreInThePlayersLanguage(
        string language, string space, string delete, string keypad, string badge, string play)
    {
        using var f = Level(language);
        Assert.Equal(space, KeyNames.For(Key.Space));
        Assert.Equal(delete, KeyNames.For(Key.Delete));
        Assert.Equal(keypad, KeyNames.For(Key.Keypad5));

        var page = GUIController.Instance.FoundScreen<ScreenSettingsPopup>()!.GetComponent<SettingsMorePage>()!;
        GUIController.Instance.PushScreen<ScreenSettingsPopup>(true);
        f.Runtime.Step();
        page.ShowPage();
        Assert.Equal(space, page.keyText!.Text);
        // The label is read again only after another ShowPage, which has to pick up the changed
        // key.
        Prefs.StepKey = Key.Delete;
        page.ShowPage();
        Assert.Equal(delete, page.keyText.Text);

        var lose = GUIController.Instance.FoundScreen<ScreenLose>()!;
        // The lose screen has not been pushed here, so the search must include inactive children.
        Assert.Equal(badge, lose.continueButtonAddImage!.Owner.GetComponentInChildren<UiText>(includeInactive: true)!.Text);

        // The templates have to be registered before the canvas can be instantiated by name.
        CrossPromoTemplates.Register(f.Runtime);
        var promo = f.Runtime.Templates.Instantiate(CrossPromoTemplates.CANVAS)!;
        Assert.Equal(play, promo.Node.FindDeep("BannerPlay")!.Owner.GetComponent<UiText>()!.Text);
    }

    [Theory]
    [MemberData(nameof(LanguageNames))]
    public void EveryKeyThatSteps_HasANameInEveryLanguage(string language)
    {
        using var f = new GameFixture(configure: app => app with { SystemLanguage = language }).WithEmptyScene();
        var texts = LocalizationService.Instance;
        // Guards the loop below: had the game fallen back to another language, the names would be
        // checked against the wrong table and still pass.
        Assert.Equal(language, texts.Localization);
        foreach (var key in Enum.GetValues<Key>().Where(k => k != Key.None))
        {
            var name = KeyNames.For(key);
            // A name that is blank or starts with "[ERROR" counts as missing, and the message says
            // which key it was.
            Assert.False(string.IsNullOrWhiteSpace(name) || name.StartsWith("[ERROR", StringComparison.Ordinal), $"{key}: '{name}'");
            // A key without a table key needs only a usable name; one with a table key must show
            // exactly that table's text.
            if (KeyNames.TableKey(key) is { } tableKey)
            {
                Assert.Equal(texts.GetTextByKey(tableKey), name);
            }
        }
    }

    /// <summary>
    /// Takes the languages from the layout tests' list, so one added there is covered here as well.
    /// </summary>
    public static TheoryData<string> LanguageNames() => new(LocalizedLayoutTests.Languages);
}
