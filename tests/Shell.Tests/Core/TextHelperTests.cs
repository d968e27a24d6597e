/*
 * Pins the exact output of the text helpers, including results that look odd but are relied on
 * here. The subjects are trimming assembly details from type names, spacing words, raising a first
 * letter and the in-place StringJoiner. None of them touches the scene, so no fixture is needed.
 */
using Framework.Utils;

namespace Shell.Tests.Core;

public sealed class TextHelperTests
{
    private const string Qualification = ", Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>
    /// Only the first qualification goes: in the dictionary name String loses its version details
    /// while Int32 keeps them. A name without any comes back unchanged.
    /// </summary>
    [Theory]
    [InlineData("System.Collections.Generic.List`1[[System.Int32, mscorlib" + Qualification + "]]",
        "System.Collections.Generic.List`1[[System.Int32, mscorlib]]")]
    [InlineData("System.Collections.Generic.Dictionary`2[[System.String, mscorlib" + Qualification + "],[System.Int32, mscorlib" + Qualification + "]]",
        "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Int32, mscorlib" + Qualification + "]]")]
    [InlineData("Some.Type, Module" + Qualification, "Some.Type, Module")]
    [InlineData("System.Int32", "System.Int32")]
    public void RemoveAssemblyInfo_drops_only_the_first_qualification(string name, string expected) =>
        Assert.Equal(expected, name.RemoveAssemblyInfo());

    [Fact]
    public void RemoveAssemblyInfo_fails_on_null_and_on_a_marker_at_the_start()
    {
        Assert.Throws<NullReferenceException>(() => ((string)null!).RemoveAssemblyInfo());
        // The cut includes the ", " before the marker, and here only one character stands in front
        // of it.
        Assert.Throws<ArgumentOutOfRangeException>(() => "xVersion=1".RemoveAssemblyInfo());
    }

    [Fact]
    public void FullNameWithoutAssemblyInfo_trims_generic_names_only()
    {
        Assert.Equal(typeof(StringJoiner).FullName, typeof(StringJoiner).FullNameWithoutAssemblyInfo());
        var trimmed = typeof(List<int>).FullNameWithoutAssemblyInfo();
        Assert.StartsWith("System.Collections.Generic.List`1[[System.Int32, System.Private.CoreLib]]", trimmed);
    }

    /// <summary>
    /// A run of capitals stays together except for its last letter when a lower-case one follows,
    /// so XMLReader splits before the R. An existing space gains one on each side, which turns one
    /// space into three.
    /// </summary>
    [Theory]
    [InlineData("XMLReader", "XML Reader")]
    [InlineData("someValue2", "some Value 2")]
    [InlineData("Hello World", "Hello   World")]
    [InlineData("ABC", "ABC")]
    [InlineData("a", "a")]
    [InlineData("", "")]
    [InlineData("getHTTPResponseCode", "get HTTP Response Code")]
    public void SplitByCapitalLetters_spaces_word_boundaries(string text, string expected) =>
        Assert.Equal(expected, text.SplitByCapitalLetters());

    /// <summary>
    /// Only the first character changes, and null is returned as null.
    /// </summary>
    [Theory]
    [InlineData("a", "A")]
    [InlineData("abc", "Abc")]
    [InlineData("aBC", "ABC")]
    [InlineData("", "")]
    [InlineData(null, null)]
    public void FirstLetterToUpper_raises_the_first_letter(string? text, string? expected) =>
        Assert.Equal(expected, text!.FirstLetterToUpper());

    [Fact]
    public void A_joiner_appends_in_place_and_converts_to_text()
    {
        StringJoiner joiner = "ab";
        var same = joiner + "cd";
        // Null operands add nothing and 5 is appended as text, so "ab" and "cd" end as "abcd5".
        same = same + (object?)null + 5 + (string?)null;

        // The operator changes its left operand and returns it, so every variable holding that
        // joiner sees the added text.
        Assert.Same(joiner, same);
        Assert.Equal("abcd5", (string)joiner);
        Assert.Equal("abcd5", joiner.ToString());
        // A null string converts to an empty joiner, but a null joiner throws on conversion and on
        // appending.
        Assert.Equal("", ((StringJoiner)(string?)null).ToString());
        Assert.Throws<NullReferenceException>(() => (string)(StringJoiner)null!);
        Assert.Throws<NullReferenceException>(() => ((StringJoiner)null!) + "x");
    }
}
