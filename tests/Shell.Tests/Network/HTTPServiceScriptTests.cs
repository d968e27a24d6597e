/*
 * Runs Lua snippets that call HTTPService against a local server and checks which script function
 * is called, with what, and whether its handle is released. Snippets leave their outcome in the
 * global table "results"; the tests step frames until a Lua condition on it holds, then read it
 * back. Handle leaks are found by comparing the VM's ReferenceCount before the call and after
 * completion. The count therefore has to be taken after the globals are set up and before the
 * script runs.
 */
using System.Globalization;
using System.Text;
using Framework.GameCore.Service;
using scenelib;
using Shell.Tests.Binding;

namespace Shell.Tests.Network;

/// <summary>Scripts call HTTPService against a loopback Kestrel server; what their functions receive and which handles go.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class HTTPServiceScriptTests : IDisposable
{
    private readonly HttpTestServer _server = new();
    private readonly BoundState _t;

    public HTTPServiceScriptTests()
    {
        if (HTTPConnector.HasInstance()) scenelib.Object.DestroyImmediate(HTTPConnector.Instance!.SceneObject);
        _t = new BoundState();
        _t.Run("HTTPService = Framework.GameCore.Service.HTTPService; results = {}");
    }

    public void Dispose()
    {
        _t.Dispose();
        _server.Dispose();
    }

    /// <summary>
    /// The condition is a Lua expression; nil or false both mean that stepping goes on.
    /// </summary>
    private void RunUntil(string condition) => Pump(() => _t.Eval("return " + condition) is true);

    /// <summary>Steps frames until <paramref name="done"/> holds (20 s at most), then one more.</summary>
    private void Pump(Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!done())
        {
            Assert.True(DateTime.UtcNow < deadline, "the script's request did not complete");
            Thread.Sleep(1);
            _t.Frame();
        }
        _t.Frame();
    }

    private void SetGlobal(string name, object value)
    {
        // Going through rawset puts a host object into the globals as it is. Both handles are
        // disposed on return, so a count taken afterwards does not include them.
        using var rawset = _t.Vm.GetFunction("rawset")!;
        using var globals = _t.Vm.GetTable("_G")!;
        rawset.Call(globals, name, value);
    }

    private string UrlFor(string outcome) => outcome == "refused" ? HttpTestServer.RefusedUrl("x") : _server.Url(outcome == "200" ? "x" : "status/" + outcome);

    /// <summary>
    /// Get and Post take a single function, which also hears of failures, so it writes to
    /// results.ok in both cases. The map form needs host delegates, hence the System.Action_string
    /// wrappers.
    /// </summary>
    public static TheoryData<string, string> Calls => new()
    {
        { "Get", "HTTPService.Get(url, function(text) results.ok = text end)" },
        { "Post", "HTTPService.Post(url, '{}', function(text) results.ok = text end)" },
        { "PostFrom table", "HTTPService.PostFrom(url, { a = 'b' }, function(text) results.ok = text end, function(text) results.fail = text end)" },
        { "PostFrom map", "HTTPService.PostFrom(url, map, System.Action_string(function(text) results.ok = text end), System.Action_string(function(text) results.fail = text end))" },
    };

    /// <summary>
    /// Crosses the four calls with the four outcomes, giving sixteen cases.
    /// </summary>
    public static TheoryData<string, string, string> Outcomes()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var call in new[] { "Get", "Post", "PostFrom table", "PostFrom map" })
            foreach (var outcome in new[] { "200", "404", "500", "refused" })
                data.Add(call, outcome, Expected(call, outcome));
        return data;
    }

    /// <summary>"ok=..." or "fail=...": which function is called with what; "*" stands for a network error's text.</summary>
    private static string Expected(string call, string outcome)
    {
        if (outcome == "200") return "ok=reply to /x";
        // Just the table form passes an error text on. After a 404, Get and Post give "ok=" with
        // empty text, the map form gives "fail=" with empty text, and the table form gives
        // "fail=HTTP/1.1 404 Not Found".
        string failure = call == "PostFrom table"
            ? outcome switch { "404" => "HTTP/1.1 404 Not Found", "500" => "HTTP/1.1 500 Internal Server Error", _ => "*" }
            : "";
        return (call.StartsWith("PostFrom", StringComparison.Ordinal) ? "fail=" : "ok=") + failure;
    }

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Each_call_hands_its_function_the_reply_or_its_failure_argument_once_and_releases_its_handles(string call, string outcome, string expected)
    {
        // The case carries the call's name, so the Lua code is looked up in Calls by that name.
        string code = ((IEnumerable<object[]>)Calls).Single(c => (string)c[0] == call)[1].ToString()!;
        SetGlobal("map", new Dictionary<string, string> { ["a"] = "b" });
        _t.Run($"url = '{UrlFor(outcome)}'");
        int handlesBefore = _t.Vm.ReferenceCount;

        _t.Run(code);
        RunUntil("results.ok ~= nil or results.fail ~= nil");
        // Further frames allow a wrong second call to show up and the handles to be released.
        _t.Frame(3);

        // An empty text comes back as "" and not as null, so a failure reported with empty text
        // still counts as a call.
        string? ok = _t.Eval("return results.ok") as string, fail = _t.Eval("return results.fail") as string;
        string seen = ok != null ? "ok=" + ok : "fail=" + fail;
        Assert.False(ok != null && fail != null, "both functions were called");
        if (expected.EndsWith('*')) Assert.True(seen.Length > "fail=".Length && seen.StartsWith("fail=", StringComparison.Ordinal), seen);
        else Assert.Equal(expected, seen);
        // Host callbacks made from script functions are the delegate factory's to keep; script functions are released.
        if (call != "PostFrom map") Assert.Equal(handlesBefore, _t.Vm.ReferenceCount);
    }

    [Fact]
    public void Form_fields_take_the_value_texts_of_the_table_leave_out_empty_ones_and_write_numbers_in_the_invariant_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so a conversion that followed the current culture would show
        // in the "half" field.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            // With two dollar signs, single braces stay Lua tables and double braces insert C#
            // values.
            _t.Run($$"""
                HTTPService.PostFrom('{{_server.Url("form")}}', { text = 'x y', whole = 7, half = 1.5, big = 2^53, huge = 1e20, yes = true, no = false, empty = '', [3] = 2 },
                    function(text) results.table = text end)
                HTTPService.PostFrom('{{_server.Url("form")}}', { empty = '' }, function(text) results.none = text end, function(e) results.none = e end)
                """);
            SetGlobal("map", new Dictionary<string, string> { ["kept"] = "", ["name"] = "v" });
            _t.Run($"HTTPService.PostFrom('{_server.Url("form")}', map, System.Action_string(function(text) results.map = text end))");
            RunUntil("results.table ~= nil and results.none ~= nil and results.map ~= nil");
        }
        finally { CultureInfo.CurrentCulture = culture; }

        // Lua does not define the order in which a table is traversed, so the fields are sorted
        // before the comparison.
        var fields = ((string)_t.Eval("return results.table")!).Split('\n').Order();
        // 2^53 is a float in Lua yet is written as plain digits, while 1e20 takes the exponent
        // form. The integer key 3 becomes the field name "3", and the empty field is missing.
        Assert.Equal(["3=2", "big=9007199254740992", "half=1.5", "huge=1E+20", "no=False", "text=x y", "whole=7", "yes=True"], fields);
        // Both functions store into results.none, but a failure of the table form brings a text,
        // so "" is the reply to a form without fields.
        Assert.Equal("", _t.Eval("return results.none"));
        // Unlike a Lua table, a host dictionary keeps its empty values.
        Assert.Equal("kept=\nname=v", _t.Eval("return results.map"));
    }

    /// <summary>
    /// The doubled backslashes leave the escapes to Lua, which turns them into a real line break
    /// inside the field name.
    /// </summary>
    [Theory]
    [InlineData("{ ['bad\"name'] = 'v' }")]
    [InlineData("{ ['line\\r\\nX-Injected: 1'] = 'v' }")]
    [InlineData("nil")]
    public void A_form_that_cannot_be_sent_is_a_script_error_nothing_is_sent_and_the_functions_are_released(string table)
    {
        int handlesBefore = _t.Vm.ReferenceCount;

        // The error is raised by the call itself, before a request exists, so neither function
        // will run and both handles must be given back at once.
        var error = _t.Fail($"HTTPService.PostFrom('{_server.Url("form")}', {table}, function() end, function() end)");
        _t.Frame(3);

        Assert.Matches("cannot be sent|needs a table", error.Message);
        Assert.Empty(_server.Requests);
        Assert.Equal(handlesBefore, _t.Vm.ReferenceCount);
    }

    [Fact]
    public void Post_sends_the_text_as_UTF8_without_a_byte_order_mark_as_application_json()
    {
        _t.Run($"HTTPService.Post('{_server.Url("json")}', '{{\"name\":\"caf\u00e9\"}}', function(text) results.done = text end)");
        RunUntil("results.done ~= nil");

        var last = _server.Last;
        Assert.Equal(("POST", "application/json"), (last.Method, last.ContentType));
        // The comparison is on raw bytes, so a leading byte order mark would make it fail.
        Assert.Equal(Encoding.UTF8.GetBytes("{\"name\":\"caf\u00e9\"}"), last.Body);
    }

    [Fact]
    public void Get_without_a_function_still_sends_the_request()
    {
        _t.Run($"HTTPService.Get('{_server.Url("alone")}') HTTPService.Get('{_server.Url("with-nil")}', nil)");
        // There is no function to report back, so the requests that reached the server are counted
        // instead.
        Pump(() => _server.Requests.Count == 2);

        Assert.Equal(["/alone", "/with-nil"], _server.Requests.Select(r => r.Path).Order());
    }

    [Fact]
    public void GetTexture_and_GetSprite_give_the_image_or_nil()
    {
        // The failing calls store the result of "== nil", because assigning nil to a table entry
        // leaves it absent and the wait would never end.
        _t.Run($$"""
            HTTPService.GetTexture('{{_server.Url("png")}}', function(t) results.texture = t end)
            HTTPService.GetSprite('{{_server.Url("png")}}', function(s) results.sprite = s end)
            HTTPService.GetTexture('{{_server.Url("status/404")}}', function(t) results.noTexture = t == nil end)
            HTTPService.GetSprite('{{_server.Url("hello")}}', function(s) results.noSprite = s == nil end)
            """);
        RunUntil("results.texture ~= nil and results.sprite ~= nil and results.noTexture ~= nil and results.noSprite ~= nil");

        var texture = Assert.IsType<Texture2D>(_t.Eval("return results.texture"));
        var sprite = Assert.IsType<Sprite>(_t.Eval("return results.sprite"));
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // The sprite covers the whole 3 by 2 image, with its pivot at the origin.
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
        Assert.Equal(System.Numerics.Vector2.Zero, sprite.Pivot);
        Assert.Equal(true, _t.Eval("return results.noTexture and results.noSprite"));
    }

    [Fact]
    public void PostFrom_with_a_table_and_only_a_success_function_calls_nothing_on_failure_and_still_releases_it()
    {
        int handlesBefore = _t.Vm.ReferenceCount;

        _t.Run($"HTTPService.PostFrom('{_server.Url("status/500")}', {{ a = 1 }}, function() results.called = true end)");
        // Nothing is called back, so the release is what shows the request has completed.
        Pump(() => _t.Vm.ReferenceCount == handlesBefore && _server.Requests.Count == 1);
        _t.Frame(3);

        Assert.Null(_t.Eval("return results.called"));
        Assert.Equal(handlesBefore, _t.Vm.ReferenceCount);
    }

    [Fact]
    public void An_address_that_is_not_http_fails_with_an_error_text_that_leaves_its_query_out()
    {
        using var log = new Core.LogCapture();

        // The success function is nil, so the table form has to accept a missing first function
        // and still report to the second.
        _t.Run("HTTPService.PostFrom('ftp://127.0.0.1/files?token=s3cret', { a = 1 }, nil, function(e) results.error = e end)");
        RunUntil("results.error ~= nil");

        // The message keeps scheme, host and path so that the call can be recognised, and the log
        // is checked for the query as well.
        Assert.Equal("\"ftp://127.0.0.1/files\" is not an http or https address", _t.Eval("return results.error"));
        Assert.DoesNotContain(log.Messages, m => m.Contains("s3cret"));
    }

    [Fact]
    public void A_function_that_raises_is_logged_and_still_released()
    {
        using var log = new Core.LogCapture();
        int handlesBefore = _t.Vm.ReferenceCount;

        // The text is stored before the error is raised, which lets the wait below end although
        // the function fails.
        _t.Run($"HTTPService.Get('{_server.Url("x")}', function(text) results.got = text error('script broke') end)");
        RunUntil("results.got ~= nil");

        Assert.Contains(log.Messages, m => m.Contains("script broke"));
        Assert.Equal(handlesBefore, _t.Vm.ReferenceCount);
    }

    /// <summary>
    /// In order: no form at all, a number as the form, a bare Lua function where the map form takes
    /// a host delegate, and a number as the function.
    /// </summary>
    [Theory]
    [InlineData("HTTPService.PostFrom('u')", "invalid arguments to method: Framework.GameCore.Service.HTTPService.PostFrom")]
    [InlineData("HTTPService.PostFrom('u', 5)", "invalid arguments to method: Framework.GameCore.Service.HTTPService.PostFrom")]
    [InlineData("HTTPService.PostFrom('u', map, function() end)", "invalid arguments to method: Framework.GameCore.Service.HTTPService.PostFrom")]
    [InlineData("HTTPService.Get('u', 1, 2)", "invalid arguments to method: Framework.GameCore.Service.HTTPService.Get")]
    public void Calls_that_fit_no_form_raise_the_invalid_arguments_error(string code, string message)
    {
        // Without this global the third case would pass nil as its form and not test the delegate
        // argument.
        SetGlobal("map", new Dictionary<string, string>());

        Assert.Contains(message, _t.Fail(code).Message);
    }
}
