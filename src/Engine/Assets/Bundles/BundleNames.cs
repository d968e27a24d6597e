namespace scenelib;

/// <summary>
/// The names that bundles, file lists and archive entries may carry. Bundle and listed names are relative paths of
/// [a-z0-9_./-] without ".." (a game's manifest "Android{id}" excepted); entry and asset names are single file names.
/// Anything else is refused, so no name can point outside the folder it is joined to.
/// </summary>
public static class BundleNames
{
    public const int MaxLength = 200;

    public static string ManifestName(int gameId) => "Android" + gameId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static bool IsManifestName(string name) =>
        name.Length > 7 && name.Length <= 17 && name.StartsWith("Android", StringComparison.Ordinal)
        && name.AsSpan(7).IndexOfAnyExceptInRange('0', '9') < 0 && (name.Length == 8 || name[7] != '0');

    public static bool IsValidBundleName(string name)
    {
        if (name.Length == 0 || name.Length > MaxLength || name.Contains("..", StringComparison.Ordinal)) return false;
        if (name[0] == '/' || name[^1] == '/' || name.Contains("//", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(c is >= 'a' and <= 'z' or >= '0' and <= '9' or '_' or '.' or '/' or '-')) return false;
        return true;
    }

    /// <summary>A name a file list may carry: a bundle path or a manifest name.</summary>
    public static bool IsValidListedName(string name) => IsValidBundleName(name) || IsManifestName(name);

    /// <summary>An archive entry or asset name: one file name of letters, digits and "_.-", not "." or "..".</summary>
    public static bool IsValidEntryName(string name)
    {
        if (name.Length == 0 || name.Length > MaxLength || name is "." or ".." || name.Contains("..", StringComparison.Ordinal)) return false;
        foreach (char c in name)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')) return false;
        return true;
    }
}
