namespace Bundler;

/// <summary>
/// Names of script bundles: "lua" for the root folder of a script tree, "lua_" + the folder path with "/" replaced by
/// "_" for any other folder, lowercased; the file is that name + ".bytes" in the game's "lua/" folder.
/// </summary>
public static class ScriptBundleNames
{
    public static string KeyOf(string folder) =>
        folder.Length == 0 ? "lua" : "lua_" + folder.Replace('/', '_').ToLowerInvariant();

    public static string ListedNameOf(string folder) => "lua/" + KeyOf(folder) + ".bytes";
}
