/*
 * Checks that flushing the preference store writes its file only when a value is waiting to be
 * saved, and leaves the disk untouched otherwise.
 */
using scenelib;

namespace Engine.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Flush_saves_only_unsaved_changes()
    {
        var path = _folder.File("prefs.json");
        PreferenceStore.Use(new PreferenceFile(path));

        PreferenceStore.Flush();
        Assert.False(File.Exists(path));

        PreferenceStore.SetString("root/CRT_APP_VERSION", "1.0.3");
        PreferenceStore.Flush();
        // A second PreferenceFile on the same path can know the value only from disk.
        Assert.Equal("1.0.3", new PreferenceFile(path).GetString("root/CRT_APP_VERSION"));
    }
}
