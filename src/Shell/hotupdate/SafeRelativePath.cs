namespace Framework.Resources;

/// <summary>
/// The one guard for relative names that come from outside (file-list entries, manifest entries, bundle names from
/// scripts) before they are joined to a game folder. "/" and "\" both separate segments. Refused: an empty name, a
/// leading separator, empty, "." and ".." segments, a segment that starts with a blank or ends in a blank or a dot
/// (which some file systems fold into ".."), ":" (drives, alternate streams), control characters, and "?", "#" and
/// "%", which would change the address the same name is fetched from. The joined path is checked once more against
/// the folder after normalisation.
/// </summary>
public static class SafeRelativePath
{
    /// <summary>Why <paramref name="name"/> is refused, or null when it is a safe relative name.</summary>
    public static string? Check(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "the name is empty";
        foreach (char c in name)
        {
            if (char.IsControl(c)) return "the name holds a control character";
            if (c is ':' or '?' or '#' or '%') return $"the name holds \"{c}\"";
        }
        if (name[0] is '/' or '\\') return "the name is rooted";
        foreach (var segment in name.Split('/', '\\'))
        {
            if (segment.Length == 0) return "the name has an empty segment";
            if (segment is "." or "..") return $"the name has a \"{segment}\" segment";
            if (segment[0] == ' ' || segment[^1] is ' ' or '.') return $"the segment \"{segment}\" starts with a blank or ends in a blank or a dot";
        }
        return null;
    }

    /// <summary>
    /// Joins a safe <paramref name="name"/> to <paramref name="folder"/>; false (with the reason) when the name is
    /// refused or the joined path would not lie inside the folder.
    /// </summary>
    public static bool TryJoin(string folder, string name, out string path, out string reason)
    {
        path = "";
        reason = Check(name) ?? "";
        if (reason.Length > 0) return false;
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
        var joined = Path.GetFullPath(Path.Combine(root, name.Replace('\\', '/')));
        if (!joined.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            reason = "the name leads outside its folder";
            return false;
        }
        path = joined;
        return true;
    }
}
