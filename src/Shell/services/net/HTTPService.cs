using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using scenelib;
using ScriptRuntime;

namespace Framework.GameCore.Service;

/// <summary>
/// The scripts' HTTP calls: each starts one exchange on <see cref="HTTPConnector"/> and hands its outcome to the
/// script's function on the main thread in a later frame. The functions are one-shot: released once the request
/// completes. Scripts may construct the class; instances have no state.
/// </summary>
public sealed class HTTPService
{
    /// <summary>Form numbers go out as the invariant decimal text of a double, whatever the device's culture.</summary>
    private static readonly IFormatProvider FormCulture = CultureInfo.InvariantCulture;

    /// <summary>GET; <paramref name="callback"/> gets the response text, or "" after a failure.</summary>
    public static void Get(string url, LuaFunctionRef? callback) =>
        Start(callback, null, c => c._Get(url, new ScriptReply(callback).Complete));

    /// <summary>GET of an image; <paramref name="callback"/> gets the texture, or nil when none arrived.</summary>
    public static void GetTexture(string url, LuaFunctionRef? callback) =>
        Start(callback, null, c => c._GetTexture(url, texture => ScriptReply.CallOnce(callback, texture)));

    /// <summary>GET of an image; <paramref name="callback"/> gets a sprite over the whole texture (pivot at its bottom left), or nil.</summary>
    public static void GetSprite(string url, LuaFunctionRef? callback) =>
        Start(callback, null, c => c._GetTexture(url, texture => ScriptReply.CallOnce(callback, texture == null ? null : WholeSprite(texture))));

    /// <summary>
    /// multipart POST of the table's pairs as text fields (pairs whose value text is empty are left out);
    /// <paramref name="callback"/> gets the response text, <paramref name="failCallback"/> the error text.
    /// </summary>
    public static void PostFrom(string url, LuaTableRef? json, LuaFunctionRef? callback, LuaFunctionRef? failCallback) =>
        Start(callback, failCallback, c => c._Post(url, FormOf(json ?? throw new ArgumentNullException(nameof(json), "PostFrom needs a table of fields")),
            new ScriptReply(callback, failCallback, failWithErrorText: true).Complete));

    /// <summary>multipart POST of every entry as a text field; <paramref name="callback"/> gets the response text, <paramref name="failCallback"/> "".</summary>
    public static void PostFrom(string url, Dictionary<string, string>? json, Action<string>? callback, Action<string>? failCallback)
    {
        ArgumentNullException.ThrowIfNull(json, nameof(json));
        var form = new WebForm();
        foreach (var (name, value) in json) form.AddField(name, value);
        Start(null, null, c => c._Post(url, form, request =>
        {
            if (Failed(request)) failCallback?.Invoke("");
            else callback?.Invoke(request.Text);
        }));
    }

    /// <summary>POST of <paramref name="json"/> as UTF-8 (no byte-order mark) with "Content-Type" "application/json".</summary>
    public static void Post(string url, string json, LuaFunctionRef? callback) =>
        Start(callback, null, c => c._Post(url, Encoding.UTF8.GetBytes(json ?? throw new ArgumentNullException(nameof(json))), "application/json",
            new ScriptReply(callback).Complete));

    internal static bool Failed(WebRequest request) => request.IsNetworkError || request.IsHttpError;

    /// <summary>The form of a script table, in its traversal order; the snapshot's nested handles are released even when a field is refused.</summary>
    private static WebForm FormOf(LuaTableRef table)
    {
        var entries = table.Entries();
        try
        {
            var form = new WebForm();
            foreach (var (key, value) in entries)
            {
                var text = FieldText(value);
                if (text.Length > 0) form.AddField(FieldText(key), text);
            }
            return form;
        }
        finally
        {
            foreach (var (key, value) in entries)
            {
                (key as IDisposable)?.Dispose();
                (value as IDisposable)?.Dispose();
            }
        }
    }

    private static string FieldText(object? value) => value switch
    {
        null => "",
        string text => text,
        bool flag => flag ? "True" : "False",
        IFormattable number => number.ToString(null, FormCulture),
        _ => value.ToString() ?? "",
    };

    private static Sprite WholeSprite(Texture2D texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), Vector2.Zero);

    /// <summary>Starts the call's exchange; when the call is refused before it starts, its script functions are released at once.</summary>
    private static void Start(LuaFunctionRef? first, LuaFunctionRef? second, Func<HTTPConnector, IEnumerator> exchange)
    {
        try
        {
            var connector = HTTPConnector.Instance ?? throw new InvalidOperationException("the HTTP connector has been destroyed");
            connector.StartRoutine(exchange(connector));
        }
        catch
        {
            first?.Dispose();
            second?.Dispose();
            throw;
        }
    }
}
