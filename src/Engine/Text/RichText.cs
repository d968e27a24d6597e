/*
 * Turns marked-up text into a flat list of code points that each carry their own style. Parse
 * walks the text once and, at each '<' when rich is set, asks TryTag whether a known tag starts
 * there. An opening tag goes onto a per-thread stack, a closing tag takes its match off, and
 * Restyle then rebuilds the current style from the base style and the tags still open. TryColor
 * reads colour values for TryTag, keeps no state and can be called alone.
 */
using System.Globalization;
using System.Text;

namespace scenelib.TextLayout;

/// <summary>
/// Splits a text into styled characters. Tags &lt;b&gt;, &lt;i&gt;, &lt;size=N&gt; and &lt;color=#RRGGBB[AA]&gt; (or a colour name),
/// matched without regard to case, change the style until their closing tag; anything that is not a well-formed known
/// tag is shown as it stands. Sizes are clamped to 1..<see cref="MaxFontSize"/>.
/// </summary>
internal static class RichText
{
    public const int MaxFontSize = 300;

    private enum Kind { Bold, Italic, Size, Color }

    /// <summary>
    /// One list per thread, reused between calls. It may hold entries from the previous text, so
    /// Parse clears it before use.
    /// </summary>
    [ThreadStatic] private static List<(Kind Kind, int Size, Color32 Color)>? _stack;

    public static void Parse(string text, bool rich, int size, FontStyle style, Color32 color, List<StyledChar> output)
    {
        output.Clear();
        var stack = _stack ??= new();
        stack.Clear();
        size = Math.Clamp(size, 1, MaxFontSize);
        var current = new StyledChar { Size = size, Bold = (style & FontStyle.Bold) != 0, Italic = (style & FontStyle.Italic) != 0, Color = color };
        int i = 0;
        while (i < text.Length)
        {
            if (rich && text[i] == '<' && TryTag(text, i, out int end, out bool closing, out var kind, out int tagSize, out var tagColor))
            {
                if (!closing) { stack.Add((kind, tagSize, tagColor)); }
                else
                {
                    // Searches from the innermost tag outwards and removes only the nearest of the
                    // same kind, so tags may overlap: in "<b><i>x</b>y</i>" the y stays italic. A
                    // closing tag with no partner changes nothing, but is still left out of the
                    // output.
                    for (int k = stack.Count - 1; k >= 0; k--)
                        if (stack[k].Kind == kind) { stack.RemoveAt(k); break; }
                }
                current = Restyle(stack, size, style, color);
                i = end;
                continue;
            }
            int length = 1;
            // A surrogate pair is one character that takes two chars. A lone surrogate has no
            // rune, so it becomes U+FFFD and the walk moves on by one char.
            if (Rune.TryGetRuneAt(text, i, out var rune)) length = rune.Utf16SequenceLength;
            else rune = Rune.ReplacementChar;
            current.Codepoint = rune.Value;
            output.Add(current);
            i += length;
        }
    }

    /// <summary>
    /// Later entries overwrite earlier ones, so the innermost size or colour wins. Starting again
    /// from the base brings the outer value back: after
    /// "&lt;size=20&gt;&lt;size=40&gt;x&lt;/size&gt;" the size is 20.
    /// </summary>
    private static StyledChar Restyle(List<(Kind Kind, int Size, Color32 Color)> stack, int size, FontStyle style, Color32 color)
    {
        var c = new StyledChar { Size = size, Bold = (style & FontStyle.Bold) != 0, Italic = (style & FontStyle.Italic) != 0, Color = color };
        foreach (var (kind, s, col) in stack)
        {
            switch (kind)
            {
                case Kind.Bold: c.Bold = true; break;
                case Kind.Italic: c.Italic = true; break;
                case Kind.Size: c.Size = s; break;
                case Kind.Color: c.Color = col; break;
            }
        }
        return c;
    }

    private static bool TryTag(string text, int start, out int end, out bool closing, out Kind kind, out int size, out Color32 color)
    {
        end = 0; kind = default; size = 0; color = default;
        int close = text.IndexOf('>', start + 1);
        closing = start + 1 < text.Length && text[start + 1] == '/';
        // Without a '>' the '<' is plain text. In "<x <b>" the first body is "x <b", which is
        // unknown, so only that '<' is output and "<b>" is still found later.
        if (close < 0) return false;
        var body = text.AsSpan(start + (closing ? 2 : 1), close - start - (closing ? 2 : 1));
        int eq = body.IndexOf('=');
        var name = (eq < 0 ? body : body[..eq]).Trim();
        var value = eq < 0 ? ReadOnlySpan<char>.Empty : body[(eq + 1)..].Trim().Trim('"').Trim('\'');
        end = close + 1;
        if (name.Equals("b", StringComparison.OrdinalIgnoreCase)) kind = Kind.Bold;
        else if (name.Equals("i", StringComparison.OrdinalIgnoreCase)) kind = Kind.Italic;
        else if (name.Equals("size", StringComparison.OrdinalIgnoreCase)) kind = Kind.Size;
        else if (name.Equals("color", StringComparison.OrdinalIgnoreCase)) kind = Kind.Color;
        else return false;
        // A closing tag must be bare: "</size=3>" is shown as text.
        if (closing) return eq < 0;
        switch (kind)
        {
            case Kind.Bold or Kind.Italic: return eq < 0;
            case Kind.Size:
                if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || float.IsNaN(f)) return false;
                // Clamping before the cast keeps huge or infinite values in int range: "1e9" gives
                // 300, and "0" gives 1.
                size = (int)Math.Clamp(MathF.Round(f), 1, MaxFontSize);
                return true;
            default:
                return TryColor(value, out color);
        }
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color32 color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits get full alpha in the low byte, so both forms unpack alike: "FF8000"
            // becomes 0xFF8000FF, that is 255, 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // The cap keeps the stack buffer small whatever the input length; longer values are
        // rejected before the copy, which needs a buffer as long as the value.
        Span<char> lower = stackalloc char[Math.Min(value.Length, 16)];
        if (value.Length > 16) return false;
        value.ToLowerInvariant(lower);
        switch (lower)
        {
            case "red": color = new Color32(255, 0, 0, 255); return true;
            case "green": color = new Color32(0, 128, 0, 255); return true;
            case "blue": color = new Color32(0, 0, 255, 255); return true;
            case "white": color = new Color32(255, 255, 255, 255); return true;
            case "black": color = new Color32(0, 0, 0, 255); return true;
            case "yellow": color = new Color32(255, 255, 0, 255); return true;
            case "orange": color = new Color32(255, 165, 0, 255); return true;
            case "grey" or "gray": color = new Color32(128, 128, 128, 255); return true;
            default: return false;
        }
    }
}
