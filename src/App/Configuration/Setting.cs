/*
 * Ties a setting's name to the rule that parses its value and the action that stores it in
 * AppSettings. The factory methods fix the SettingType and wrap a typed assignment in one taking
 * object, so settings of different types fit in one table. ApplyText and ApplyJson are the two
 * ways in: each turns its input into a value of the type the wrapper casts to, stores it, then
 * records the source. Input that doesn't fit throws a ConfigurationException that starts with that
 * source.
 */
using System.Globalization;
using System.Text.Json;

namespace App.Configuration;

/// <summary>
/// One setting as every layer names it: "data-path" is the option --data-path, the key "dataPath" in the JSON file
/// and the environment variable SHELLGAME_DATA_PATH.
/// </summary>
internal sealed class Setting
{
    public const string EnvironmentPrefix = "SHELLGAME_";
    private const int MaxPort = 65535;

    /// <summary>
    /// The object passed here must already have the CLR type the factory's cast expects, so
    /// ParseText and ApplyJson have to return exactly that type for each SettingType.
    /// </summary>
    private readonly Action<AppSettings, object> _assign;

    private Setting(string name, SettingType type, string? valueName, string help, Action<AppSettings, object> assign)
    {
        Name = name;
        Type = type;
        ValueName = valueName;
        Help = help;
        _assign = assign;
        // With "data-path" the words are "data" and "path": the first stays as it is and the
        // second gets a capital, giving "dataPath". An empty word, as in a doubled hyphen, would
        // throw at w[0].
        var words = name.Split('-');
        JsonKey = words[0] + string.Concat(words.Skip(1).Select(w => char.ToUpperInvariant(w[0]) + w[1..]));
        EnvironmentName = EnvironmentPrefix + name.Replace('-', '_').ToUpperInvariant();
    }

    public string Name { get; }
    public string Option => "--" + Name;
    public string JsonKey { get; }
    public string EnvironmentName { get; }
    public SettingType Type { get; }
    public string? ValueName { get; }
    public string Help { get; }

    public static Setting Text(string name, string valueName, string help, Action<AppSettings, string> assign) =>
        new(name, SettingType.Text, valueName, help, (s, v) => assign(s, (string)v));

    /// <summary>
    /// The minimum only chooses between two rules: 1 gives "above 0" and 0 gives "0 or more". A
    /// minimum of 5 would still let 1 through.
    /// </summary>
    public static Setting Number(string name, string valueName, int minimum, string help, Action<AppSettings, int> assign) =>
        new(name, minimum > 0 ? SettingType.PositiveNumber : SettingType.Number, valueName, help, (s, v) => assign(s, (int)v));

    public static Setting Port(string name, string help, Action<AppSettings, int> assign) =>
        new(name, SettingType.Port, "PORT", help, (s, v) => assign(s, (int)v));

    public static Setting Flag(string name, string help, Action<AppSettings, bool> assign) =>
        new(name, SettingType.Flag, null, help, (s, v) => assign(s, (bool)v));

    public static Setting Clock(string name, string help, Action<AppSettings, ClockKind> assign) =>
        new(name, SettingType.Clock, "real|fake", help, (s, v) => assign(s, (ClockKind)v));

    /// <summary>Applies a value given as text (an option or an environment variable); <paramref name="source"/> names it in errors.</summary>
    public void ApplyText(AppSettings settings, string text, string source)
    {
        // Parsing comes before both writes, so a refused value leaves the setting and its recorded
        // source as they were.
        _assign(settings, ParseText(text.Trim(), source));
        settings.SetSource(Name, source);
    }

    /// <summary>Whether <paramref name="text"/> is a value a flag takes, so "--flag false" reads as "--flag=false".</summary>
    public static bool IsFlagValue(string text) => ParseFlag(text) != null;

    public void ApplyJson(AppSettings settings, JsonElement value, string source)
    {
        // The JSON kind must match the setting's type: 60 suits a number, but the string "60"
        // falls to the last case and is refused, as is null. A number such as 1.5, or one beyond
        // the int range, fails TryGetInt32. Strings go through ParseText untrimmed, unlike those
        // from ApplyText.
        object parsed = (Type, value.ValueKind) switch
        {
            (SettingType.Flag, JsonValueKind.True or JsonValueKind.False) => value.GetBoolean(),
            (SettingType.Number or SettingType.PositiveNumber or SettingType.Port, JsonValueKind.Number) =>
                value.TryGetInt32(out var n) ? CheckNumber(n, source) : throw Invalid(source, value.GetRawText(), "a whole number"),
            (SettingType.Text or SettingType.Clock, JsonValueKind.String) => ParseText(value.GetString()!, source),
            _ => throw Invalid(source, value.GetRawText(), Expected),
        };
        _assign(settings, parsed);
        settings.SetSource(Name, source);
    }

    private object ParseText(string text, string source) => Type switch
    {
        SettingType.Flag => ParseFlag(text) ?? throw Invalid(source, text, Expected),
        SettingType.Number or SettingType.PositiveNumber or SettingType.Port =>
            int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? CheckNumber(n, source) : throw Invalid(source, text, Expected),
        SettingType.Clock => text.ToLowerInvariant() switch
        {
            "real" => ClockKind.Real,
            "fake" => ClockKind.Fake,
            _ => throw Invalid(source, text, Expected),
        },
        _ => text.Length > 0 ? text : throw Invalid(source, text, Expected),
    };

    /// <summary>
    /// Null means the word is not recognised, which is different from false; IsFlagValue relies on
    /// that to tell a flag's value from the next argument.
    /// </summary>
    private static bool? ParseFlag(string text) => text.ToLowerInvariant() switch
    {
        "1" or "true" or "yes" or "on" => true,
        "0" or "false" or "no" or "off" => false,
        _ => null,
    };

    /// <summary>
    /// Reached only for the three numeric types, so the default case is Number. Zero passes as a
    /// port or a Number but not as a PositiveNumber; port 65536 is refused.
    /// </summary>
    private int CheckNumber(int n, string source)
    {
        var fits = Type switch
        {
            SettingType.PositiveNumber => n > 0,
            SettingType.Port => n is >= 0 and <= MaxPort,
            _ => n >= 0,
        };
        return fits ? n : throw Invalid(source, n.ToString(CultureInfo.InvariantCulture), Expected);
    }

    private string Expected => Type switch
    {
        SettingType.Flag => "true or false",
        SettingType.Number => "a whole number, 0 or more",
        SettingType.PositiveNumber => "a whole number above 0",
        SettingType.Port => $"a port number from 0 to {MaxPort}",
        SettingType.Clock => "real or fake",
        _ => "a non-empty text",
    };

    private static ConfigurationException Invalid(string source, string value, string expected) =>
        new($"{source}: \"{value}\" is not {expected}");
}
