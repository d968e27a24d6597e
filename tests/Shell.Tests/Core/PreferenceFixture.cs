using scenelib;

namespace Shell.Tests.Core;

/// <summary>A fresh preference store in a temp folder, installed as the process's store; the folder goes on dispose.</summary>
public sealed class PreferenceFixture : IDisposable
{
    public PreferenceFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shell-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        FilePath = Path.Combine(Folder, "prefs.json");
        PreferenceStore.Use(new PreferenceFile(FilePath));
    }

    public string Folder { get; }

    public string FilePath { get; }

    public bool Saved => File.Exists(FilePath);

    /// <summary>Points the store at a path whose folder is a plain file, so every save fails.</summary>
    public void MakeSavesFail()
    {
        var blocker = Path.Combine(Folder, "blocker");
        File.WriteAllText(blocker, "");
        PreferenceStore.Use(new PreferenceFile(Path.Combine(blocker, "prefs.json")));
    }

    /// <summary>The text stored under the key, as the store holds it.</summary>
    public static string Raw(string key) => PreferenceStore.GetString(key, "<absent>");

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); }
        catch (IOException) { }
    }
}
