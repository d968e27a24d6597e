/*
 * Checks a reader that turns UTF-8 bytes at an address into strings and reuses an earlier string
 * only while the bytes still match. Both tests pin their arrays, because lookups go by raw pointer
 * and the collector could otherwise move the memory.
 */
using System.Text;
using ScriptRuntime.Data;

public class ScriptStringsTests
{
    [Fact]
    public unsafe void Texts_are_remembered_by_address_and_checked_by_content()
    {
        var strings = new ScriptStrings();
        byte[] score = Encoding.UTF8.GetBytes("score 12"), copy = Encoding.UTF8.GetBytes("score 12");
        byte[] accented = Encoding.UTF8.GetBytes("école"), longer = Encoding.UTF8.GetBytes(new string('x', 100));
        fixed (byte* a = score, b = copy, c = accented, d = longer)
        {
            string first = strings.Get(a, score.Length);
            Assert.Equal("score 12", first);
            // Same compares references, so the string must be reused here; for the copy at another
            // address only equal text is required.
            Assert.Same(first, strings.Get(a, score.Length));
            Assert.Equal("score 12", strings.Get(b, copy.Length));
            Assert.Equal("école", strings.Get(c, accented.Length));
            Assert.Equal(new string('x', 100), strings.Get(d, longer.Length));
            // The same address with other bytes (a string collected and its memory reused) is read anew.
            score[6] = (byte)'9';
            Assert.Equal("score 92", strings.Get(a, score.Length));
            Assert.Equal("score", strings.Get(a, 5));
        }
    }

    [Fact]
    public unsafe void More_texts_than_are_kept_still_read_correctly()
    {
        var strings = new ScriptStrings();
        var block = new byte[5000 * 4];
        fixed (byte* p = block)
        {
            // The second round writes the same 5000 texts to the same addresses, so each is asked
            // for again whether or not it was kept.
            for (int round = 0; round < 2; round++)
                for (int i = 0; i < 5000; i++)
                {
                    Encoding.ASCII.GetBytes((i % 10000).ToString("D4"), block.AsSpan(i * 4, 4));
                    Assert.Equal(i.ToString("D4"), strings.Get(p + i * 4, 4));
                }
        }
    }
}
