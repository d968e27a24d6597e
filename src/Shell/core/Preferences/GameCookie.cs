/*
 * Gives callers one typed front to the preference store, with a setter and getter for each
 * supported kind of value. Scalar setters pass their write as a delegate to SetScalar, which turns
 * an exception into false; collection setters hand the result of PreferenceArrays to
 * SetCollection, and getters that take a default pass their value through Read. These three
 * helpers hold the autoSave handling. Text goes through SetString and GetString, which send one
 * particular key to ProtectedPreferences and the rest to PreferenceStore. Without autoSave a
 * caller has to call Save itself, which lets several writes share one save.
 */
using System.Numerics;
using scenelib;

namespace Framework.GameCore.Utils;

/// <summary>
/// The typed preferences every part of the shell and the scripts keep across runs, over the engine's preference store.
/// Scalar setters return false when the store refuses the value (and then never save); with <c>autoSave</c> a call
/// saves the store afterwards, and a failing save reaches the caller. Arrays and lists use <see cref="PreferenceArrays"/>.
/// The class holds no state; scripts may construct it.
/// </summary>
public sealed class GameCookie
{
    /// <summary>
    /// These calls go straight to the store, so unlike in the scalar setters an exception reaches
    /// the caller.
    /// </summary>
    public static void Save() => PreferenceStore.Save();
    public static void DeleteKey(string key) => PreferenceStore.DeleteKey(key);
    public static bool HasKey(string key) => PreferenceStore.HasKey(key);

    /// <summary>Removes every preference, the shell's own included.</summary>
    public static void DeleteAll() => PreferenceStore.DeleteAll();

    /// <summary>
    /// The write is wrapped in a lambda so that it runs inside the try block of SetScalar; called
    /// directly in the argument, it would throw past it. This overload uses SetString rather than
    /// the store because the key decides where a text goes.
    /// </summary>
    public static bool SetKey(string key, string value, bool autoSave = false) => SetScalar(() => SetString(key, value), autoSave);
    /// <summary>
    /// The compiler picks the overload, and so the stored kind, from the static type of the value:
    /// 1 is stored as an int, 1L as a long, 1f as a float and 1.0 as a double. Read a key back with
    /// the getter of the same kind.
    /// </summary>
    public static bool SetKey(string key, int value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetInt(key, value), autoSave);
    public static bool SetKey(string key, uint value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetUInt(key, value), autoSave);
    public static bool SetKey(string key, bool value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetBool(key, value), autoSave);
    public static bool SetKey(string key, float value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetFloat(key, value), autoSave);
    public static bool SetKey(string key, long value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetLong(key, value), autoSave);
    public static bool SetKey(string key, double value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetDouble(key, value), autoSave);
    public static bool SetKey(string key, byte[] value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetBytes(key, value), autoSave);
    public static bool SetKey(string key, Rect value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetRect(key, value), autoSave);
    public static bool SetKey(string key, Vector3 value, bool autoSave = false) => SetScalar(() => PreferenceStore.SetVector3(key, value), autoSave);
    /// <summary>
    /// From here on the write happens while the argument is evaluated, before SetCollection is
    /// entered. An exception from PreferenceArrays therefore reaches the caller instead of becoming
    /// false, and nothing is saved in that case.
    /// </summary>
    public static bool SetKey(string key, bool[] value, bool autoSave = false) => SetCollection(PreferenceArrays.SetBoolArray(key, value), autoSave);
    public static bool SetKey(string key, List<bool> value, bool autoSave = false) => SetCollection(PreferenceArrays.SetBoolList(key, value), autoSave);
    public static bool SetKey(string key, int[] value, bool autoSave = false) => SetCollection(PreferenceArrays.SetIntArray(key, value), autoSave);
    public static bool SetKey(string key, List<int> value, bool autoSave = false) => SetCollection(PreferenceArrays.SetIntList(key, value), autoSave);
    public static bool SetKey(string key, float[] value, bool autoSave = false) => SetCollection(PreferenceArrays.SetFloatArray(key, value), autoSave);
    public static bool SetKey(string key, List<float> value, bool autoSave = false) => SetCollection(PreferenceArrays.SetFloatList(key, value), autoSave);
    public static bool SetKey(string key, string[] value, bool autoSave = false) => SetCollection(PreferenceArrays.SetStringArray(key, value), autoSave);
    public static bool SetKey(string key, List<string> value, bool autoSave = false) => SetCollection(PreferenceArrays.SetStringList(key, value), autoSave);

    /// <summary>
    /// The named setters fix the stored kind whatever the argument looks like: SetKeyAsFloat with
    /// the literal 1 converts it to 1f and stores a float, where SetKey would store an int. They
    /// also accept a literal null for text and collections, which is ambiguous between the SetKey
    /// overloads. Each forwards to the SetKey overload of its parameter type, so results and saving
    /// are the same.
    /// </summary>
    public static bool SetKeyAsString(string key, string value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsInt(string key, int value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsUInt(string key, uint value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsBool(string key, bool value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsFloat(string key, float value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsLong(string key, long value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsDouble(string key, double value, bool autoSave = false) => SetKey(key, value, autoSave);
    /// <summary>
    /// The value is typed as byte[], so this goes to the scalar path: a failing write gives false,
    /// unlike for the other array types.
    /// </summary>
    public static bool SetKeyAsByteArray(string key, byte[] value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsRect(string key, Rect value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsVector3(string key, Vector3 value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsBoolArray(string key, bool[] value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsBoolList(string key, List<bool> value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsIntArray(string key, int[] value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsIntList(string key, List<int> value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsFloatArray(string key, float[] value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsFloatList(string key, List<float> value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsStringArray(string key, string[] value, bool autoSave = false) => SetKey(key, value, autoSave);
    public static bool SetKeyAsStringList(string key, List<string> value, bool autoSave = false) => SetKey(key, value, autoSave);

    /// <summary>
    /// Getters with only a key supply a fixed default and never save. Nothing is caught in any
    /// getter, so a failing read reaches the caller.
    /// </summary>
    public static string GetKeyAsString(string key) => GetString(key, "");
    public static string GetKeyAsString(string key, string defaultValue, bool autoSave = false) => Read(GetString(key, defaultValue), autoSave);
    /// <summary>
    /// A stored 0 and the default 0 look the same in the result; ask HasKey when the difference
    /// matters. The same holds for false, for empty text and for the zero Rect and Vector3 below.
    /// </summary>
    public static int GetKeyAsInt(string key) => PreferenceStore.GetInt(key, 0);
    /// <summary>
    /// The value is read before Read is entered, so autoSave saves after the lookup and cannot
    /// change what is returned.
    /// </summary>
    public static int GetKeyAsInt(string key, int defaultValue, bool autoSave = false) => Read(PreferenceStore.GetInt(key, defaultValue), autoSave);
    public static uint GetKeyAsUInt(string key) => PreferenceStore.GetUInt(key, 0);
    public static uint GetKeyAsUInt(string key, uint defaultValue, bool autoSave = false) => Read(PreferenceStore.GetUInt(key, defaultValue), autoSave);
    public static bool GetKeyAsBool(string key) => PreferenceStore.GetBool(key, false);
    public static bool GetKeyAsBool(string key, bool defaultValue, bool autoSave = false) => Read(PreferenceStore.GetBool(key, defaultValue), autoSave);
    public static float GetKeyAsFloat(string key) => PreferenceStore.GetFloat(key, 0);
    public static float GetKeyAsFloat(string key, float defaultValue, bool autoSave = false) => Read(PreferenceStore.GetFloat(key, defaultValue), autoSave);
    public static long GetKeyAsLong(string key) => PreferenceStore.GetLong(key, 0);
    public static long GetKeyAsLong(string key, long defaultValue, bool autoSave = false) => Read(PreferenceStore.GetLong(key, defaultValue), autoSave);
    public static double GetKeyAsDouble(string key) => PreferenceStore.GetDouble(key, 0);
    public static double GetKeyAsDouble(string key, double defaultValue, bool autoSave = false) => Read(PreferenceStore.GetDouble(key, defaultValue), autoSave);
    public static byte[] GetKeyAsByteArray(string key) => PreferenceStore.GetBytes(key, 0, 0);
    /// <summary>
    /// The default is described by a byte value and a length rather than by an array; the overload
    /// above passes 0 for both.
    /// </summary>
    public static byte[] GetKeyAsByteArray(string key, byte defaultValue, int defaultLength, bool autoSave = false) =>
        Read(PreferenceStore.GetBytes(key, defaultValue, defaultLength), autoSave);
    /// <summary>
    /// The default is a Rect with all its fields zero.
    /// </summary>
    public static Rect GetKeyAsRect(string key) => PreferenceStore.GetRect(key, default);
    public static Rect GetKeyAsRect(string key, Rect defaultValue, bool autoSave = false) => Read(PreferenceStore.GetRect(key, defaultValue), autoSave);
    public static Vector3 GetKeyAsVector3(string key) => PreferenceStore.GetVector3(key, default);
    public static Vector3 GetKeyAsVector3(string key, Vector3 defaultValue, bool autoSave = false) => Read(PreferenceStore.GetVector3(key, defaultValue), autoSave);

    /// <summary>
    /// Without a default the collection getters may return null, so callers must check before using
    /// the result; the overloads that take a default are declared to return a value.
    /// </summary>
    public static bool[]? GetKeyAsBoolArray(string key) => PreferenceArrays.GetBoolArray(key);
    public static bool[] GetKeyAsBoolArray(string key, bool[] defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetBoolArray(key, defaultValue), autoSave);
    /// <summary>
    /// The default is given as one element value and a size: true and 3 ask for three elements of
    /// true. The third argument is the size here but autoSave in the overload above, so the type of
    /// the second argument decides what it means.
    /// </summary>
    public static bool[] GetKeyAsBoolArray(string key, bool defaultValue, int defaultSize, bool autoSave = false) => Read(PreferenceArrays.GetBoolArray(key, defaultValue, defaultSize), autoSave);
    public static List<bool>? GetKeyAsBoolList(string key) => PreferenceArrays.GetBoolList(key);
    public static List<bool> GetKeyAsBoolList(string key, List<bool> defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetBoolList(key, defaultValue), autoSave);
    public static int[]? GetKeyAsIntArray(string key) => PreferenceArrays.GetIntArray(key);
    public static int[] GetKeyAsIntArray(string key, int[] defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetIntArray(key, defaultValue), autoSave);
    /// <summary>
    /// Arguments 7 and 4 ask for a default of four elements, each 7. Lists have no such overload
    /// and need a ready default list.
    /// </summary>
    public static int[] GetKeyAsIntArray(string key, int defaultValue, int defaultSize, bool autoSave = false) => Read(PreferenceArrays.GetIntArray(key, defaultValue, defaultSize), autoSave);
    public static List<int>? GetKeyAsIntList(string key) => PreferenceArrays.GetIntList(key);
    public static List<int> GetKeyAsIntList(string key, List<int> defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetIntList(key, defaultValue), autoSave);
    public static float[]? GetKeyAsFloatArray(string key) => PreferenceArrays.GetFloatArray(key);
    public static float[] GetKeyAsFloatArray(string key, float[] defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetFloatArray(key, defaultValue), autoSave);
    public static float[] GetKeyAsFloatArray(string key, float defaultValue, int defaultSize, bool autoSave = false) => Read(PreferenceArrays.GetFloatArray(key, defaultValue, defaultSize), autoSave);
    public static List<float>? GetKeyAsFloatList(string key) => PreferenceArrays.GetFloatList(key);
    public static List<float> GetKeyAsFloatList(string key, List<float> defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetFloatList(key, defaultValue), autoSave);
    public static string[]? GetKeyAsStringArray(string key) => PreferenceArrays.GetStringArray(key);
    public static string[] GetKeyAsStringArray(string key, string[] defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetStringArray(key, defaultValue), autoSave);
    /// <summary>
    /// A string as second argument selects this overload, with the size required after it; a string
    /// array selects the one above.
    /// </summary>
    public static string[] GetKeyAsStringArray(string key, string defaultValue, int defaultSize, bool autoSave = false) => Read(PreferenceArrays.GetStringArray(key, defaultValue, defaultSize), autoSave);
    public static List<string>? GetKeyAsStringList(string key) => PreferenceArrays.GetStringList(key);
    public static List<string> GetKeyAsStringList(string key, List<string> defaultValue, bool autoSave = false) => Read(PreferenceArrays.GetStringList(key, defaultValue), autoSave);

    /// <summary>The developer password is kept protected at rest; it is read and written here as plain text.</summary>
    public const string DeveloperPasswordKey = "root/DEBUG_PSW";

    /// <summary>
    /// Has to choose the store by the same test as GetString. If only one of the two changed, a
    /// text would be written to one place and looked up in another.
    /// </summary>
    private static void SetString(string key, string value)
    {
        // The comparison is exact and case-sensitive, so a key that differs only in case is stored
        // as an ordinary preference.
        if (key == DeveloperPasswordKey) ProtectedPreferences.SetString(key, value);
        else PreferenceStore.SetString(key, value);
    }

    /// <summary>
    /// The default is passed on to whichever store is asked, so both branches take the caller's
    /// fallback.
    /// </summary>
    private static string GetString(string key, string defaultValue) =>
        key == DeveloperPasswordKey ? ProtectedPreferences.GetString(key, defaultValue) : PreferenceStore.GetString(key, defaultValue);

    /// <summary>
    /// Runs the write and reports success when it did not throw; a value that the store might
    /// return is dropped, since the delegate is an Action.
    /// </summary>
    private static bool SetScalar(Action store, bool autoSave)
    {
        // Every exception type counts as a refusal and its details are lost, so a caller learns
        // only that the value was not accepted.
        try { store(); }
        catch (Exception) { return false; }
        // Stays outside the try block: inside it, a failing save would be reported as a refused
        // value although the write itself had gone through.
        if (autoSave) PreferenceStore.Save();
        return true;
    }

    /// <summary>
    /// Receives the outcome of a write that has already happened and returns it unchanged.
    /// </summary>
    private static bool SetCollection(bool stored, bool autoSave)
    {
        // Saves even when stored is false, unlike SetScalar, which returns before saving. Changes
        // made earlier by other calls are then saved too.
        if (autoSave) PreferenceStore.Save();
        return stored;
    }

    /// <summary>
    /// Passes an already read value through, of whatever type, so that a getter can stay a single
    /// expression and still save.
    /// </summary>
    private static T Read<T>(T value, bool autoSave)
    {
        // The save covers the whole store, not just the key that was read, and if it throws the
        // caller does not get the value.
        if (autoSave) PreferenceStore.Save();
        return value;
    }
}
