using System.Collections;
using System.Security.Cryptography;
using Framework.Resources;
using scenelib;

namespace Framework.GameCore.HotfixLoad;

/// <summary>
/// Copies the files packaged with the application into the data root, as a main-thread routine that works within a
/// per-frame budget. Elsewhere than Android every sub-folder of every top folder of the packaged root goes to the data
/// root's folder named like the top folder; on Android "android_files.txt" names the one folder. Each folder's
/// "files.txt" names what is copied; every file lands whole (copied beside its target, then renamed over it), a file
/// that cannot be copied is logged and skipped, and the folder's "files.txt" is written last. Resuming (an earlier
/// extraction of this application version failed a copy), a file already in place is left when it is the packaged
/// one or the one the folder's own "files.txt" lists (an update brought it since), and that list is kept when it
/// reads: only what the earlier run could not copy, or what was damaged since, is copied again.
/// </summary>
public sealed class PackagedFileExtractor
{
    public const string AndroidIndexFile = "android_files.txt";
    public const string NothingToExtract = "无法解包,安装包内无文件";

    private readonly string _packagedRoot;
    private readonly string _dataRoot;
    private readonly bool _android;
    private readonly Action<float> _progress;
    private readonly FrameBudget _budget;
    private readonly bool _resume;

    /// <param name="resume">copy only what the data root lacks</param>
    /// <param name="progress">The extraction's progress 0..1, after each file.</param>
    public PackagedFileExtractor(string packagedRoot, string dataRoot, bool android, bool resume, Action<float> progress, FrameBudget budget)
    {
        _resume = resume;
        _packagedRoot = packagedRoot;
        _dataRoot = dataRoot;
        _android = android;
        _progress = progress;
        _budget = budget;
    }

    /// <summary>Number of files that could not be copied.</summary>
    public int FailedFiles { get; private set; }

    public IEnumerator Run()
    {
        Log.Info("OnExtractResource");
        var folders = PackagedFolders();
        if (folders.Count == 0)
        {
            Log.Info(NothingToExtract);
            yield break;
        }
        Directory.CreateDirectory(_dataRoot);
        _budget.Restart();
        // Each top folder takes an equal share of the progress, split among its sub-folders.
        for (int k = 0; k < folders.Count; k++)
        {
            var (output, inputs) = folders[k];
            for (int j = 0; j < inputs.Count; j++)
            {
                float share = 1f / folders.Count / inputs.Count, end = (k + (j + 1f) / inputs.Count) / folders.Count;
                yield return ExtractFolder(inputs[j], output, share, end);
            }
        }
    }

    /// <summary>
    /// The top folders to copy in a stable order, each as the data-root folder it goes to with the packaged folders
    /// copied into it.
    /// </summary>
    private List<(string Output, List<string> Inputs)> PackagedFolders()
    {
        var folders = new List<(string, List<string>)>();
        if (_android)
        {
            var index = Path.Combine(_packagedRoot, AndroidIndexFile);
            // Trimmed: an editor's final line break would otherwise name no folder and nothing would be copied.
            var relative = File.Exists(index) ? File.ReadAllText(index).Trim() : "";
            if (relative.Length == 0) return folders;
            var top = relative.Split('/')[0];
            if (!SafeRelativePath.TryJoin(_packagedRoot, relative, out var input, out var reason)
                || !SafeRelativePath.TryJoin(_dataRoot, top, out var output, out reason))
            {
                Log.Error($"{AndroidIndexFile} names \"{relative}\": {reason}");
                return folders;
            }
            folders.Add((output, [input]));
            return folders;
        }
        if (!Directory.Exists(_packagedRoot)) return folders;
        foreach (var top in Directory.GetDirectories(_packagedRoot).Order(StringComparer.Ordinal))
        {
            var subs = Directory.GetDirectories(top).Order(StringComparer.Ordinal).ToList();
            if (subs.Count > 0) folders.Add((Path.Combine(_dataRoot, Path.GetFileName(top)), subs));
        }
        return folders;
    }

    private IEnumerator ExtractFolder(string input, string output, float share, float end)
    {
        var localList = Path.Combine(output, FileList.FileName);
        var kept = _resume ? ReadLocalList(localList) : null;
        string? text = null;
        try
        {
            Directory.CreateDirectory(output);
            if (kept == null) File.Delete(localList);
            var packagedList = Path.Combine(input, FileList.FileName);
            if (File.Exists(packagedList)) text = File.ReadAllText(packagedList);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Counted as failed: the folder keeps what it had, and the next start must come back to it.
            Log.Error($"Cannot prepare the extraction of \"{input}\": {e.Message}");
            FailedFiles++;
            yield break;
        }
        if (string.IsNullOrWhiteSpace(text))
        {
            Log.Info(NothingToExtract);
            yield break;
        }
        if (!FileList.TryParse(text, FileListKind.Packaged, out var list, out var error))
        {
            Log.Error($"The packaged list \"{Path.Combine(input, FileList.FileName)}\" is bad, nothing of it is copied: {error}");
            yield break;
        }

        int n = list.Entries.Count;
        string? folderMade = null;
        for (int i = 0; i < n; i++)
        {
            var name = list.Entries[i].Name;
            SafeRelativePath.TryJoin(input, name, out var from, out _);
            SafeRelativePath.TryJoin(output, name, out var to, out _);
            if (_resume && InPlace(to, list.Entries[i], kept))
            {
                _progress(end - share + share * (i + 1) / n);
                continue;
            }
            Log.Info("正在解包文件:>" + from);
            var folder = Path.GetDirectoryName(to);
            using (var copy = new PackagedFileCopy(from, to, createFolder: folder != folderMade))
            {
                folderMade = folder;
                while (!copy.Step(_budget))
                {
                    yield return null;
                    _budget.Restart();
                }
                if (copy.Error != null)
                {
                    Log.Error($"Cannot extract \"{from}\": {copy.Error}");
                    FailedFiles++;
                }
            }
            _progress(end - share + share * (i + 1) / n);
            if (_budget.IsSpent)
            {
                yield return null;
                _budget.Restart();
            }
        }
        try { if (kept == null) AtomicFile.WriteAllBytes(localList, System.Text.Encoding.UTF8.GetBytes(text)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot write \"{localList}\": {e.Message}");
            FailedFiles++;
        }
        Log.Info("解包完成!!!");
        yield return new WaitForSeconds(0.1f);
    }

    /// <summary>The folder's own list by name, or null when there is none or it does not read.</summary>
    private static Dictionary<string, FileListEntry>? ReadLocalList(string path)
    {
        try
        {
            if (!File.Exists(path) || !FileList.TryParse(File.ReadAllText(path), FileListKind.Packaged, out var list, out _)) return null;
            var byName = new Dictionary<string, FileListEntry>(StringComparer.Ordinal);
            foreach (var entry in list.Entries) byName[entry.Name] = entry;
            return byName;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Whether the file at <paramref name="path"/> is the packaged one or the one the kept list names.</summary>
    private static bool InPlace(string path, FileListEntry packaged, Dictionary<string, FileListEntry>? kept)
    {
        string md5;
        try
        {
            if (!File.Exists(path)) return false;
            using var file = File.OpenRead(path);
            md5 = Convert.ToHexStringLower(MD5.HashData(file));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
        return md5.Equals(packaged.Md5, StringComparison.OrdinalIgnoreCase)
            || (kept != null && kept.TryGetValue(packaged.Name, out var listed) && md5.Equals(listed.Md5, StringComparison.OrdinalIgnoreCase));
    }
}
