/*
 * Forwards static calls to one shared PreferenceFile. The first call that goes through File opens
 * and loads it; later calls reuse that instance until Use puts another in its place. Gate guards
 * just the reference, while a PreferenceFile locks its own entries. Setters change memory only:
 * the disk is written by Save, or by Flush when changes are pending.
 */
using System.Numerics;

namespace scenelib;

/// <summary>
/// The process-wide preference store: one <see cref="PreferenceFile"/> at "prefs.json" under the per-user data root,
/// opened on first use. Setters may throw <see cref="PreferenceWriteException"/> when the store refuses a value.
/// </summary>
public static class PreferenceStore
{
    public const string FileName = "prefs.json";

    private static readonly object Gate = new();
    /// <summary>
    /// Null until File is first read or Use is called, which is how Flush can tell that no store
    /// was opened.
    /// </summary>
    private static PreferenceFile? _file;

    public static PreferenceFile File
    {
        get
        {
            // Checking and creating under one lock keeps two first callers from opening two stores
            // that miss each other's changes. If the constructor throws, the field stays null and
            // the next call tries again.
            lock (Gate) return _file ??= new PreferenceFile(System.IO.Path.Combine(Application.PersistentDataPath, FileName));
        }
    }

    /// <summary>Replaces the store, for tests and for hosts that keep preferences elsewhere.</summary>
    public static void Use(PreferenceFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        // The earlier store is dropped without a save, so call Flush first if its pending changes
        // must reach the disk.
        lock (Gate) _file = file;
    }

    /// <summary>Saves unsaved changes of a store that was opened; called by the hosts on an orderly quit.</summary>
    public static void Flush()
    {
        PreferenceFile? file;
        // Reads the field and not File, so that quitting does not open a store nobody used. The
        // lock is released before the save, so the disk write does not hold up callers of File.
        lock (Gate) file = _file;
        if (file != null && file.HasUnsavedChanges) file.Save();
    }

    public static bool HasKey(string key) => File.HasKey(key);
    public static void DeleteKey(string key) => File.DeleteKey(key);
    public static void DeleteAll() => File.DeleteAll();
    /// <summary>
    /// Unlike Flush, this opens the store if needed and does not check for pending changes.
    /// </summary>
    public static void Save() => File.Save();

    public static string GetString(string key, string defaultValue = "") => File.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => File.GetInt(key, defaultValue);
    public static uint GetUInt(string key, uint defaultValue = 0) => File.GetUInt(key, defaultValue);
    public static bool GetBool(string key, bool defaultValue = false) => File.GetBool(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0) => File.GetFloat(key, defaultValue);
    public static long GetLong(string key, long defaultValue = 0) => File.GetLong(key, defaultValue);
    public static double GetDouble(string key, double defaultValue = 0) => File.GetDouble(key, defaultValue);
    /// <summary>
    /// The fill and length shape only the fallback: with no stored bytes, fill 7 and length 3 give
    /// 7, 7, 7.
    /// </summary>
    public static byte[] GetBytes(string key, byte fill = 0, int length = 0) => File.GetBytes(key, fill, length);
    public static Rect GetRect(string key, Rect defaultValue = default) => File.GetRect(key, defaultValue);
    public static Vector3 GetVector3(string key, Vector3 defaultValue = default) => File.GetVector3(key, defaultValue);

    public static void SetString(string key, string value) => File.SetString(key, value);
    public static void SetInt(string key, int value) => File.SetInt(key, value);
    public static void SetUInt(string key, uint value) => File.SetUInt(key, value);
    public static void SetBool(string key, bool value) => File.SetBool(key, value);
    public static void SetFloat(string key, float value) => File.SetFloat(key, value);
    public static void SetLong(string key, long value) => File.SetLong(key, value);
    public static void SetDouble(string key, double value) => File.SetDouble(key, value);
    public static void SetBytes(string key, byte[] value) => File.SetBytes(key, value);
    public static void SetRect(string key, Rect value) => File.SetRect(key, value);
    public static void SetVector3(string key, Vector3 value) => File.SetVector3(key, value);
}
