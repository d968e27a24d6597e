using System.Globalization;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// The update's own folder inside a game's folder, ".staging/": changed files download here under numbers, so no
/// listed name can ever meet a staged one, and the commit journal is written here. A file list may not name anything
/// in it. <see cref="Recover"/> runs when an update of the game starts, before anything reads the game's folder: it
/// finishes a commit a kill cut short and removes whatever else a killed run left. One update at a time stages into a
/// game's folder in a process (<see cref="TryClaim"/>). Main thread.
/// </summary>
public sealed class StagingFolder
{
    public const string Name = ".staging";

    private static readonly Dictionary<string, object> Claims = new(StringComparer.Ordinal);

    public StagingFolder(string gameFolder)
    {
        GameFolder = System.IO.Path.TrimEndingDirectorySeparator(System.IO.Path.GetFullPath(gameFolder));
        Path = System.IO.Path.Combine(GameFolder, Name);
    }

    public string GameFolder { get; }

    public string Path { get; }

    /// <summary>Why a listed <paramref name="name"/> may not be used in a game's folder, or null.</summary>
    public static string? Reserved(string name)
    {
        var normal = name.Replace('\\', '/');
        if (normal == Name || normal.StartsWith(Name + "/", StringComparison.Ordinal)) return $"the name lies in the update's own folder \"{Name}/\"";
        if (normal == FileList.FileName) return "the name is the file list's own";
        return null;
    }

    /// <summary>Where the changed file number <paramref name="index"/> of an update is staged, relative to the game folder.</summary>
    public static string StagedName(int index) => Name + "/" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The full path of a name relative to the game folder.</summary>
    public string Full(string relative) => System.IO.Path.Combine(GameFolder, relative.Replace('\\', '/'));

    /// <summary>Lets <paramref name="owner"/> stage into the folder, unless another update of this process does.</summary>
    public bool TryClaim(object owner)
    {
        if (Claims.TryGetValue(GameFolder, out var holder)) return ReferenceEquals(holder, owner);
        Claims.Add(GameFolder, owner);
        return true;
    }

    public void Release(object owner)
    {
        if (Claims.TryGetValue(GameFolder, out var holder) && ReferenceEquals(holder, owner)) Claims.Remove(GameFolder);
    }

    /// <summary>
    /// Finishes a commit that was cut short (its journal says what is left to do), then empties the folder. Skipped
    /// while another update of this process stages here. The reason when the commit cannot be finished; the journal
    /// and the staged files then stay for the next attempt.
    /// </summary>
    public string? Recover()
    {
        if (Claims.ContainsKey(GameFolder) || !Directory.Exists(Path)) return null;
        try
        {
            var journal = CommitJournal.Read(this, out var damage);
            if (journal != null)
            {
                Log.Warning($"Finishing the update of \"{GameFolder}\" that was cut short: {journal.Moves.Count} files and the file list");
                journal.Apply();
            }
            else if (damage != null)
            {
                Log.Warning($"The commit journal in \"{Path}\" is unreadable ({damage}); its commit never started and the files stay as they were");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the update of \"{GameFolder}\" that was cut short cannot be finished: {e.Message}";
        }
        Empty();
        return null;
    }

    /// <summary>Removes the folder with everything in it; what cannot be removed is logged and left for the next start.</summary>
    public void Empty()
    {
        try
        {
            if (!Directory.Exists(Path)) return;
            int files = Directory.EnumerateFiles(Path, "*", SearchOption.AllDirectories).Count();
            Directory.Delete(Path, recursive: true);
            if (files > 0) Log.Info($"Removed {files} staged files from \"{Path}\"");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cannot empty \"{Path}\": {e.Message}");
        }
    }
}
