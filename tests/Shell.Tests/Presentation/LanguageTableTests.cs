/*
 * Checks the parser for language tables and the names under which each language's table is found.
 * Parse is fed short texts and compared by entries and logged errors, and LanguageFiles.Of by its
 * resource, bundle and asset names. The last test parses the real tables under the content folder,
 * which catches a file saved with the wrong line ends.
 */
using Framework.GameCore.Language;
using scenelib;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation;

[Collection(ProcessStateCollection.Name)]
public sealed class LanguageTableTests
{
    /// <summary>
    /// With LF alone the whole text is one row holding two separators, and it is dropped like the
    /// row with three fields. A row without a separator is skipped silently, while a repeated key
    /// is logged as an error. A line break inside a value is kept, because no quote stands before
    /// it.
    /// </summary>
    public static TheoryData<string, string, string> Tables => new()
    {
        // table text; entries as key=value joined by "|"; the errors logged
        { "\"a\",\"x\"\r\n\"b\",\"y\"\r\n", "a=x|b=y", "" },
        { "\"a\",\"x\"\r\n\"b\",\"y\"", "a=x|b=y", "" },
        { "\"a\",\"x\"\n\"b\",\"y\"\n", "", "" },
        { "\"a\",\"x\"\r\n\"a\",\"y\"\r\n", "a=x", "存在键:a" },
        { "\"a\",\"x\"\r\n\"no separator\"\r\n\"\r\n\"b\",\"y\"", "a=x|b=y", "" },
        { "\"a\",\"line one\r\nline two\"\r\n", "a=line one\r\nline two", "" },
        { "\"a\",\"x\",\"z\"\r\n\"b\",\"y\"", "b=y", "" },
        { "\"k e y\",\"[#!]v\"\r\n", "k e y=[#!]v", "" },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void A_table_splits_at_a_quote_before_CR_LF_and_keeps_the_first_of_equal_keys(string text, string entries, string errors)
    {
        // Capturing starts before Parse, since the duplicate key is logged during parsing.
        using var log = new LogCapture();
        var table = LanguageTable.Parse(text);
        Assert.Equal(entries, string.Join("|", table.Select(e => e.Key + "=" + e.Value)));
        Assert.Equal(errors, string.Join("|", log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message)));
    }

    /// <summary>
    /// Chinese maps to the simplified table, and Thai, which has none of its own here, falls back
    /// to English. Bundle names are in lower case, unlike the resource and asset names.
    /// </summary>
    [Theory]
    [InlineData(SystemLanguage.French, "language/French", "main/language/french", "French")]
    [InlineData(SystemLanguage.Chinese, "language/ChineseSimplified", "main/language/chinesesimplified", "ChineseSimplified")]
    [InlineData(SystemLanguage.ChineseTraditional, "language/ChineseTraditional", "main/language/chinesetraditional", "ChineseTraditional")]
    [InlineData(SystemLanguage.Thai, "language/English", "main/language/english", "English")]
    [InlineData(SystemLanguage.English, "language/English", "main/language/english", "English")]
    public void Each_language_names_its_packaged_resource_bundle_and_asset(SystemLanguage language, string resource, string bundle, string asset) =>
        Assert.Equal(new LanguageFiles(resource, bundle, asset), LanguageFiles.Of(language));

    [Fact]
    public void Every_packaged_and_bundled_table_parses_to_entries()
    {
        // Five levels up from an output folder such as tests/Shell.Tests/bin/Debug/framework is
        // the folder that holds both tests and content. A different output depth would break this
        // path.
        var root = Path.Combine(new DirectoryInfo(AppContext.BaseDirectory).Parent!.Parent!.Parent!.Parent!.Parent!.FullName, "content");
        var tables = Directory.GetFiles(root, "*.txt", SearchOption.AllDirectories).Where(f => f.Contains($"{Path.DirectorySeparatorChar}language{Path.DirectorySeparatorChar}")).ToArray();
        // Without this check the loop would pass when no table was found.
        Assert.NotEmpty(tables);
        foreach (var file in tables)
            Assert.True(LanguageTable.Parse(File.ReadAllText(file)).ContainsKey("general.loading"), $"{file} has no entries: are its line ends CR LF?");
    }
}
