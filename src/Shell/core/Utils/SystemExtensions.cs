namespace Framework.Utils;

public static class SystemExtensions
{
    private const string VersionMarker = "Version=";

    /// <summary>
    /// Removes the first module qualification from a type name: from the ", " before "Version=" up to the next "]"
    /// (or the end). Only the first one goes.
    /// </summary>
    public static string RemoveAssemblyInfo(this string typeName)
    {
        int i = typeName.IndexOf(VersionMarker, StringComparison.Ordinal);
        if (i < 0) return typeName;
        int j = typeName.IndexOf(']', i);
        if (j < 0) j = typeName.Length;
        return typeName.Remove(i - 2, j - (i - 2));
    }

    public static string? FullNameWithoutAssemblyInfo(this Type type) =>
        type.IsGenericType ? type.FullName?.RemoveAssemblyInfo() : type.FullName;

    public static string FirstLetterToUpper(this string s)
    {
        if (string.IsNullOrEmpty(s)) return s;
        if (s.Length == 1) return s.ToUpper();
        return char.ToUpper(s[0]) + s[1..];
    }

    /// <summary>Inserts one space at each word boundary: XMLReader becomes "XML Reader", someValue2 "some Value 2".</summary>
    public static string SplitByCapitalLetters(this string s)
    {
        var result = new System.Text.StringBuilder(s.Length + 8);
        for (int i = 0; i < s.Length; i++)
        {
            if (i > 0 && IsBoundary(s, i)) result.Append(' ');
            result.Append(s[i]);
        }
        return result.ToString();
    }

    private static bool IsBoundary(string s, int i)
    {
        char before = s[i - 1], after = s[i];
        bool acronymEnds = char.IsAsciiLetterUpper(before) && char.IsAsciiLetterUpper(after)
            && i + 1 < s.Length && char.IsAsciiLetterLower(s[i + 1]);
        bool wordStarts = !char.IsAsciiLetterUpper(before) && char.IsAsciiLetterUpper(after);
        bool letterRunEnds = char.IsAsciiLetter(before) && !char.IsAsciiLetter(after);
        return acronymEnds || wordStarts || letterRunEnds;
    }
}
