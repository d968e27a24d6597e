using System.Security.Cryptography;
using System.Text;
using System.Text.RegularExpressions;
using scenelib;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    private static readonly Regex EmailPattern = new(@"\A\w+@\w+\.\w+\z", RegexOptions.CultureInvariant);

    public static bool IsNullOrEmpty(this string? text) => string.IsNullOrEmpty(text);

    /// <summary>The one-character text at <paramref name="index"/>; the empty text outside the string.</summary>
    public static string CharAt(this string text, int index) =>
        index < 0 || index >= text.Length ? "" : text[index].ToString();

    /// <summary>The character at <paramref name="index"/>; outside the string a <see cref="FormatException"/>, as the empty text is no character.</summary>
    public static char CharCodeAt(this string text, int index) => char.Parse(text.CharAt(index));

    public static bool IsEmail(this string text) => EmailPattern.IsMatch(text);

    public static StringBuilder AppendLineAddEnter(this StringBuilder builder, string text) => builder.Append(text).Append("\r\n");

    /// <summary>Wraps the text in a colour tag, the colour as RRGGBBAA hex digits.</summary>
    public static string AddColorWrapper(this string text, Color color)
    {
        Color32 c = color;
        return $"<color=#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}>{text}</color>";
    }

    /// <summary>myValue becomes MY_VALUE: an underscore before each character that is its own upper case and no digit.</summary>
    public static string ChangeToUnderscoreName(this string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        var result = new StringBuilder(text.Length * 2);
        result.Append(char.ToUpper(text[0]));
        for (int i = 1; i < text.Length; i++)
        {
            char c = text[i];
            if (c == char.ToUpper(c) && !char.IsDigit(c)) result.Append('_');
            result.Append(char.ToUpper(c));
        }
        return result.ToString();
    }

    /// <summary>MY_VALUE becomes myValue; a name without underscores only loses the case of its first character.</summary>
    public static string ChangeToCamelName(this string text)
    {
        if (string.IsNullOrEmpty(text)) return text;
        if (!text.Contains('_')) return char.ToLower(text[0]) + text[1..];
        var result = new StringBuilder(text.Length);
        foreach (var piece in text.Split('_'))
        {
            if (piece.Length == 0) continue;
            if (result.Length == 0) result.Append(piece.ToLower());
            else result.Append(char.ToUpper(piece[0])).Append(piece[1..].ToLower());
        }
        return result.ToString();
    }

    /// <summary>The lowercase hex MD5 of the text's UTF-8 bytes. <paramref name="hasher"/> is not used.</summary>
    public static string HashString(this MD5? hasher, string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    /// <summary>Milliseconds from 1970-01-01 00:00 on the same clock (no time-zone conversion), truncated.</summary>
    public static long TimeStamp(this DateTime time) => (long)(time - new DateTime(1970, 1, 1)).TotalMilliseconds;
}
