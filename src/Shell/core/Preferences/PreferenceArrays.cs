/*
 * Keeps collections in the preference store by turning each into a single text and splitting it
 * again on reading. Writers of booleans and numbers pass through SetValues and TryStore, and
 * writers of texts through SetTexts. Array readers split and convert, and list readers wrap the
 * array readers, so an array and a list share one stored form. The overloads with a default go
 * through GetOrStore, which writes the default when the key is absent. The stored text records
 * neither element type nor separator, so a key must be read the way it was written.
 */
using System.Globalization;
using scenelib;

namespace Framework.GameCore.Utils;

/// <summary>
/// Arrays and lists kept as one text preference. Booleans and numbers are joined by "|" ("True"/"False"; numbers in
/// the invariant culture), texts by a separator character, the line feed by default. Readers take the invariant form
/// first and the current locale's second, so values stored under another locale still read back. Empty collections
/// are not stored. A stored text that does not convert fails the whole read with <see cref="FormatException"/>.
/// </summary>
public static class PreferenceArrays
{
    /// <summary>
    /// Needs no escaping, because no formatted boolean or number contains it. Changing it would
    /// leave values already stored unreadable as arrays.
    /// </summary>
    private const char ValueSeparator = '|';
    private const char LineFeed = '\n';

    /// <summary>
    /// True means the text was handed to the store. False means the array was empty or the store
    /// threw; a null array throws instead.
    /// </summary>
    public static bool SetBoolArray(string key, bool[] array) => SetValues(key, array, FormatBool);
    public static bool[]? GetBoolArray(string key) => ReadValues(key, ParseBool);
    /// <summary>
    /// For an absent key the caller gets its own defaultValue instance back, not a copy; for a
    /// present key, a fresh array.
    /// </summary>
    public static bool[] GetBoolArray(string key, bool[] defaultValue) => GetOrStore(key, () => defaultValue, SetBoolArray, GetBoolArray);
    /// <summary>
    /// The size counts only for an absent key: with "True|False" stored, asking for five elements
    /// still returns two.
    /// </summary>
    public static bool[] GetBoolArray(string key, bool defaultValue, int defaultSize) => GetOrStore(key, () => Filled(defaultValue, defaultSize), SetBoolArray, GetBoolArray);
    public static bool SetBoolList(string key, List<bool> list) => SetValues(key, list, FormatBool);
    public static List<bool>? GetBoolList(string key) => ToList(GetBoolArray(key));
    public static List<bool> GetBoolList(string key, List<bool> defaultValue) => GetOrStore(key, () => defaultValue, SetBoolList, GetBoolList);

    public static bool SetIntArray(string key, int[] array) => SetValues(key, array, FormatInt);
    public static int[]? GetIntArray(string key) => ReadValues(key, ParseInt);
    public static int[] GetIntArray(string key, int[] defaultValue) => GetOrStore(key, () => defaultValue, SetIntArray, GetIntArray);
    public static int[] GetIntArray(string key, int defaultValue, int defaultSize) => GetOrStore(key, () => Filled(defaultValue, defaultSize), SetIntArray, GetIntArray);
    public static bool SetIntList(string key, List<int> list) => SetValues(key, list, FormatInt);
    public static List<int>? GetIntList(string key) => ToList(GetIntArray(key));
    public static List<int> GetIntList(string key, List<int> defaultValue) => GetOrStore(key, () => defaultValue, SetIntList, GetIntList);

    public static bool SetFloatArray(string key, float[] array) => SetValues(key, array, FormatFloat);
    public static float[]? GetFloatArray(string key) => ReadValues(key, ParseFloat);
    public static float[] GetFloatArray(string key, float[] defaultValue) => GetOrStore(key, () => defaultValue, SetFloatArray, GetFloatArray);
    public static float[] GetFloatArray(string key, float defaultValue, int defaultSize) => GetOrStore(key, () => Filled(defaultValue, defaultSize), SetFloatArray, GetFloatArray);
    public static bool SetFloatList(string key, List<float> list) => SetValues(key, list, FormatFloat);
    public static List<float>? GetFloatList(string key) => ToList(GetFloatArray(key));
    public static List<float> GetFloatList(string key, List<float> defaultValue) => GetOrStore(key, () => defaultValue, SetFloatList, GetFloatList);

    public static bool SetStringArray(string key, string[] array) => SetStringArray(key, LineFeed, array);
    /// <summary>
    /// Texts are joined without escaping, so none may contain the separator: "a|b" and "c" joined
    /// by '|' read back as three texts.
    /// </summary>
    public static bool SetStringArray(string key, char separator, string[] array) => SetTexts(key, separator, array);
    public static string[]? GetStringArray(string key) => GetStringArray(key, LineFeed);
    /// <summary>
    /// An absent key gives null, while a stored empty text gives an array holding one empty string,
    /// since Split always returns at least one piece.
    /// </summary>
    public static string[]? GetStringArray(string key, char separator) =>
        PreferenceStore.HasKey(key) ? PreferenceStore.GetString(key, "").Split(separator) : null;
    public static string[] GetStringArray(string key, string[] defaultValue) => GetStringArray(key, LineFeed, defaultValue);
    /// <summary>
    /// The lambdas carry the separator into GetOrStore, whose delegates take only the key, so that
    /// storing and reading use the same one.
    /// </summary>
    public static string[] GetStringArray(string key, char separator, string[] defaultValue) =>
        GetOrStore(key, () => defaultValue, (k, v) => SetStringArray(k, separator, v), k => GetStringArray(k, separator));
    public static string[] GetStringArray(string key, string defaultValue, int defaultSize) => GetStringArray(key, LineFeed, defaultValue, defaultSize);
    public static string[] GetStringArray(string key, char separator, string defaultValue, int defaultSize) =>
        GetOrStore(key, () => Filled(defaultValue, defaultSize), (k, v) => SetStringArray(k, separator, v), k => GetStringArray(k, separator));
    public static bool SetStringList(string key, List<string> list) => SetStringList(key, LineFeed, list);
    public static bool SetStringList(string key, char separator, List<string> list) => SetTexts(key, separator, list);
    public static List<string>? GetStringList(string key) => GetStringList(key, LineFeed);
    public static List<string>? GetStringList(string key, char separator) => ToList(GetStringArray(key, separator));
    public static List<string> GetStringList(string key, List<string> defaultValue) => GetStringList(key, LineFeed, defaultValue);
    public static List<string> GetStringList(string key, char separator, List<string> defaultValue) =>
        GetOrStore(key, () => defaultValue, (k, v) => SetStringList(k, separator, v), k => GetStringList(k, separator));

    private static bool SetValues<T>(string key, IReadOnlyCollection<T> values, Func<T, string> format)
    {
        ArgumentNullException.ThrowIfNull(values);
        // An empty collection leaves the key untouched, so an earlier value stays stored and is
        // what the next read returns.
        if (values.Count == 0) return false;
        return TryStore(key, string.Join(ValueSeparator, values.Select(format)));
    }

    private static bool SetTexts(string key, char separator, IReadOnlyCollection<string> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0) return false;
        try
        {
            // A null text is written as an empty one and so reads back as "", not null.
            PreferenceStore.SetString(key, string.Join(separator, values.Select(v => v ?? "")));
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Turns a failure of the store into false. Formatting has already happened in SetValues,
    /// outside this try.
    /// </summary>
    private static bool TryStore(string key, string text)
    {
        try
        {
            PreferenceStore.SetString(key, text);
            return true;
        }
        catch (Exception)
        {
            return false;
        }
    }

    /// <summary>
    /// Splits "1|2|3" into three pieces and converts them in order. The first piece that fails
    /// throws, so no partly filled array is returned. An empty stored text is one empty piece,
    /// which none of the parsers accepts.
    /// </summary>
    private static T[]? ReadValues<T>(string key, Func<string, string, T> parse)
    {
        if (!PreferenceStore.HasKey(key)) return null;
        var pieces = PreferenceStore.GetString(key, "").Split(ValueSeparator);
        var values = new T[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) values[i] = parse(key, pieces[i]);
        return values;
    }

    /// <summary>
    /// What is stored under the key, or else the default <paramref name="make"/> gives, which is stored (when not empty)
    /// and returned. The default is made only for an absent key: a present one reads whatever size was asked.
    /// </summary>
    private static TCollection GetOrStore<TCollection>(string key, Func<TCollection> make,
        Func<string, TCollection, bool> store, Func<string, TCollection?> read) where TCollection : class
    {
        // Presence alone decides: a stored text that does not convert throws from the read and is
        // not replaced by the default.
        if (PreferenceStore.HasKey(key)) return read(key)!;
        var made = make();
        // The result is ignored, so the default is returned even if it was empty or could not be
        // stored; the next call then makes it again. A null default throws here.
        store(key, made);
        return made;
    }

    /// <summary>
    /// A size of 0 gives an empty array, which is then not stored; a negative size throws.
    /// </summary>
    private static T[] Filled<T>(T value, int size)
    {
        var array = new T[size];
        Array.Fill(array, value);
        return array;
    }

    /// <summary>
    /// Copies the elements into a new list and keeps null as null, so an absent key stays
    /// distinguishable.
    /// </summary>
    private static List<T>? ToList<T>(T[]? array) => array == null ? null : new List<T>(array);

    private static string FormatBool(bool value) => value ? "True" : "False";
    private static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    // Round-trip form: the value read back is the value written.
    private static string FormatFloat(float value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Case and surrounding white space are ignored, so "true" is accepted, but "1" throws.
    /// </summary>
    private static bool ParseBool(string key, string piece) =>
        bool.TryParse(piece, out var value) ? value : throw NotConvertible(key, piece, "a boolean");

    /// <summary>
    /// The second attempt runs only if the first fails, and helps where the locale writes the sign
    /// differently. A number outside the int range, such as 2147483648, fails both and ends as a
    /// FormatException, not an overflow.
    /// </summary>
    private static int ParseInt(string key, string piece) =>
        int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out var value)
        || int.TryParse(piece, NumberStyles.Integer, CultureInfo.CurrentCulture, out value)
            ? value
            : throw NotConvertible(key, piece, "an integer");

    // No group separators in either reading: none are ever written, and taking one for a decimal comma would change the value.
    private static float ParseFloat(string key, string piece) =>
        float.TryParse(piece, NumberStyles.Float, CultureInfo.InvariantCulture, out var value)
        || float.TryParse(piece, NumberStyles.Float, CultureInfo.CurrentCulture, out value)
            ? value
            : throw NotConvertible(key, piece, "a number");

    /// <summary>
    /// Returns the exception for the parsers to throw within their conditional expressions; its
    /// message names the key and the offending piece.
    /// </summary>
    private static FormatException NotConvertible(string key, string piece, string what) =>
        new($"The preference \"{key}\" holds \"{piece}\", which is not {what}.");
}
