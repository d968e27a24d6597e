/*
 * Checks, one row per case, how the name of a system locale is turned into a SystemLanguage.
 */
using scenelib;

namespace Engine.Tests.Services;

public sealed class SystemLocaleTests
{
    /// <summary>
    /// The encoding after the dot and the modifier after the @ have no effect. For Chinese the
    /// region picks the script, but a script that is named wins over it: zh_CN is Simplified,
    /// zh-Hant-CN Traditional. Null, C and POSIX count as English, while an unrecognised code such
    /// as xx gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("zh_CN.UTF-8", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_SG", SystemLanguage.ChineseSimplified)]
    [InlineData("zh", SystemLanguage.ChineseSimplified)]
    [InlineData("zh_TW.UTF-8", SystemLanguage.ChineseTraditional)]
    [InlineData("zh_HK.Big5", SystemLanguage.ChineseTraditional)]
    [InlineData("zh-Hant-CN", SystemLanguage.ChineseTraditional)]
    [InlineData("en_US.UTF-8", SystemLanguage.English)]
    [InlineData("pt_BR", SystemLanguage.Portuguese)]
    [InlineData("de_DE@euro", SystemLanguage.German)]
    [InlineData("nb_NO.UTF-8", SystemLanguage.Norwegian)]
    [InlineData("ja_JP.eucJP", SystemLanguage.Japanese)]
    [InlineData("C", SystemLanguage.English)]
    [InlineData("C.UTF-8", SystemLanguage.English)]
    [InlineData("POSIX", SystemLanguage.English)]
    [InlineData("", SystemLanguage.English)]
    [InlineData(null, SystemLanguage.English)]
    [InlineData("xx_YY", SystemLanguage.Unknown)]
    public void A_locale_name_gives_its_language(string? locale, SystemLanguage expected) =>
        Assert.Equal(expected, SystemLocale.FromLocale(locale));
}
