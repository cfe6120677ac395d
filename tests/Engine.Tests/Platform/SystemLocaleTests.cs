/*
 * Checks how SystemLocale turns a POSIX locale name into a language name and a culture, and how it
 * picks that name from environment variables. Both are tested as plain input and output.
 */
using Wobble.Engine.Platform;

namespace Wobble.Engine.Tests.Platform;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// The encoding after "." and the modifier after "@" are dropped, and "_" becomes "-":
    /// de_DE@euro gives de-DE. Chinese alone is split by region, with plain zh keeping a name of
    /// its own.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "Russian", "ru-RU")]
    [InlineData("de_DE@euro", "German", "de-DE")]
    [InlineData("es", "Spanish", "es")]
    [InlineData("en_GB.UTF-8", "English", "en-GB")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified", "zh-CN")]
    [InlineData("zh_TW", "ChineseTraditional", "zh-TW")]
    [InlineData("zh", "Chinese", "zh")]
    [InlineData("tr_TR.UTF-8", "Turkish", "tr-TR")]
    [InlineData("C", "English", "")]
    [InlineData("POSIX", "English", "")]
    [InlineData("xx_YY", "Unknown", "*")]
    public void Describe_NamesTheLanguageAsTheTablesAreNamed(string locale, string language, string culture)
    {
        var (name, info) = SystemLocale.Describe(locale);
        Assert.Equal(language, name);
        // ICU makes up a culture for any well-formed name; only the language name matters there.
        if (culture != "*")
        {
            Assert.Equal(culture, info.Name);
        }
    }

    /// <summary>
    /// LANGUAGE may be a list, of which the first entry counts: "zh_CN:en" gives zh_CN. A C locale
    /// in LC_ALL overrides it, and blank values count as unset.
    /// </summary>
    [Theory]
    [InlineData(null, null, null, "ru_RU.UTF-8", "ru_RU.UTF-8")]
    [InlineData(null, null, "de_DE.UTF-8", "ru_RU.UTF-8", "de_DE.UTF-8")]
    [InlineData(null, "es_ES.UTF-8", "de_DE.UTF-8", "ru_RU.UTF-8", "es_ES.UTF-8")]
    [InlineData("zh_CN:en", "es_ES.UTF-8", null, "ru_RU.UTF-8", "zh_CN")]
    [InlineData("zh_CN:en", "C", null, null, "C")]
    [InlineData(null, "", "  ", null, null)]
    public void FromEnvironment_ReadsLanguageThenLcAllThenLcMessagesThenLang(string? language, string? all, string? messages, string? lang, string? expected)
    {
        var env = new Dictionary<string, string?> { ["LANGUAGE"] = language, ["LC_ALL"] = all, ["LC_MESSAGES"] = messages, ["LANG"] = lang };
        // The lookup is passed in, so the test never changes the variables of its own process,
        // which other tests share.
        Assert.Equal(expected, SystemLocale.FromEnvironment(v => env.GetValueOrDefault(v)));
    }
}
