/*
 * Pins down the text that FileList.TryParse takes: one line per file with name, MD5, CRC and size
 * between bars, read as the strict Cdn kind or the looser Packaged kind. The tests of good lists
 * compare the parsed entries in their order. The theory at the end expects one bad line to empty
 * the whole result and to be named in the error.
 */
using Framework.GameCore.HotfixLoad;

namespace Shell.Tests.HotUpdate;

public sealed class FileListTests
{
    private const string Md5 = "9e107d9d372bb6826bd81d3542a419d6";

    [Fact]
    public void Reads_every_field_and_skips_empty_lines_and_extra_fields()
    {
        // The second line's MD5 comes out trimmed and in lower case, " 7 " is read as 7, and the
        // fifth field is dropped. The first CRC is above the signed 32-bit range and is kept as
        // text.
        var text = $"ui/hero.bytes|{Md5}|3735928559|10240\n\nlua/lua.bytes| {Md5.ToUpperInvariant()} |1| 7 |extra\n";
        Assert.True(FileList.TryParse(text, FileListKind.Cdn, out var list, out var error), error);
        Assert.Equal(
            [new FileListEntry("ui/hero.bytes", Md5, "3735928559", 10240), new FileListEntry("lua/lua.bytes", Md5, "1", 7)],
            list.Entries);
    }

    [Fact]
    public void A_carriage_return_before_the_line_feed_lands_in_the_size_and_is_ignored()
    {
        Assert.True(FileList.TryParse($"a/b.bytes|{Md5}|1|10\r\n", FileListKind.Cdn, out var list, out _));
        Assert.Equal(new FileListEntry("a/b.bytes", Md5, "1", 10), Assert.Single(list.Entries));
    }

    [Fact]
    public void Names_that_only_share_a_beginning_may_be_listed_together()
    {
        // Two names clash only when one is a whole folder of the other: "ui/a" shares letters with
        // "ui/ab/c" and "ui/a.d/e" but no folder. In the same way ".stagingx" is not ".staging".
        string[] names = ["x.bytes", "x.bytes.part", "x.bytes.part.part", "ui/a", "ui/ab/c", "ui/a.d/e", "staging/0", ".stagingx"];
        var text = string.Concat(names.Select(n => $"{n}|{Md5}|1|1\n"));
        Assert.True(FileList.TryParse(text, FileListKind.Cdn, out var list, out var error), error);
        Assert.Equal(names, list.Entries.Select(e => e.Name));
    }

    [Fact]
    public void Sizes_are_64_bit()
    {
        Assert.True(FileList.TryParse($"big.bytes|{Md5}|1|5000000000\n", FileListKind.Cdn, out var list, out _));
        Assert.Equal(5_000_000_000L, list.Entries[0].Size);
    }

    [Fact]
    public void A_packaged_list_takes_any_line_end_and_may_leave_out_the_size()
    {
        // The three lines end in CR LF, a lone CR and LF. A size that is missing or empty becomes
        // -1, while the Cdn kind refuses the same three-field line.
        Assert.True(FileList.TryParse($"a.bytes|{Md5}|1\r\nb.bytes|{Md5}|2|9\rc.bytes|{Md5}|3|\n", FileListKind.Packaged, out var list, out var error), error);
        Assert.Equal([-1L, 9L, -1L], list.Entries.Select(e => e.Size));
        Assert.False(FileList.TryParse($"a.bytes|{Md5}|1\n", FileListKind.Cdn, out _, out _));
    }

    [Theory]
    [InlineData("a.bytes|" + Md5 + "|1\n", "line 1", "3 fields where 4 are needed")]
    [InlineData("ok.bytes|" + Md5 + "|1|1\na.bytes|xyz|1|1\n", "line 2", "MD5")]
    [InlineData("a.bytes|" + Md5 + "|-1|1\n", "line 1", "CRC")]
    [InlineData("a.bytes|" + Md5 + "|4294967296|1\n", "line 1", "CRC")]
    [InlineData("a.bytes|" + Md5 + "|1|ten\n", "line 1", "size")]
    [InlineData("a.bytes|" + Md5 + "|1|-5\n", "line 1", "size")]
    [InlineData("../a.bytes|" + Md5 + "|1|1\n", "line 1", "\"..\" segment")]
    [InlineData("a.bytes|" + Md5 + "|1|1\n\na.bytes|" + Md5 + "|2|2\n", "line 3", "listed twice")]
    [InlineData("a/b.bytes|" + Md5 + "|1|1\na\\b.bytes|" + Md5 + "|2|2\n", "line 2", "listed twice")]
    [InlineData(".staging/0|" + Md5 + "|1|1\n", "line 1", "the update's own folder")]
    [InlineData(".staging|" + Md5 + "|1|1\n", "line 1", "the update's own folder")]
    [InlineData("files.txt|" + Md5 + "|1|1\n", "line 1", "the file list's own")]
    [InlineData("ui|" + Md5 + "|1|1\nui/a.bytes|" + Md5 + "|1|1\n", "line 2", "\"ui\" is listed as a file on line 1")]
    [InlineData("ui/a/b.bytes|" + Md5 + "|1|1\nui/a|" + Md5 + "|1|1\n", "line 2", "a folder of the name on line 1")]
    public void A_bad_line_makes_the_whole_list_bad_and_says_where(string text, string where, string what)
    {
        Assert.False(FileList.TryParse(text, FileListKind.Cdn, out var list, out var error));
        Assert.Empty(list.Entries);
        Assert.StartsWith(where + " ", error);
        Assert.Contains(what, error);
    }
}
