/*
 * Checks what a value turns into when a script hands it to a host member and when a result comes
 * back. Two tables pair a snippet with its result or with part of an error message, and each row
 * runs in its own BoundState, which resets the world and starts a new state. The clipboard source
 * and a singleton can outlive that state, so the tests that touch them put things back in a
 * finally block. The shared collection keeps these tests from running in parallel with others in
 * it.
 */
using Framework.GameCore.Language;

namespace Shell.Tests.Binding;

/// <summary>How values cross the binding both ways, run as script snippets against the real state.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class ConversionTests
{
    /// <summary>
    /// Numbers are expected as double, because the test widens float and long before it compares.
    /// The Float rows are written as widened floats, since (double)3.14f is about 3.1400001 and not
    /// 3.14. Halves go to the even neighbour in Int, so 2.5 gives 2 and 3.5 gives 4, while an int
    /// argument just drops its fraction, so 2.9 gives 2. The uint row turns -1 into 2^32 - 1. The
    /// byte array row passes a string with a zero byte in the middle, and the length 3 shows that
    /// it is not cut there.
    /// </summary>
    public static TheoryData<string, object?> Results => new()
    {
        // LuaUtil conversions: the general conversion, half to even
        { "return Framework.Utils.LuaUtil.Int(2.5)", 2.0 },
        { "return Framework.Utils.LuaUtil.Int(3.5)", 4.0 },
        { "return Framework.Utils.LuaUtil.Int(-2.5)", -2.0 },
        { "return Framework.Utils.LuaUtil.Int('42')", 42.0 },
        { "return Framework.Utils.LuaUtil.Int(true)", 1.0 },
        { "return Framework.Utils.LuaUtil.Int(nil)", 0.0 },
        { "return Framework.Utils.LuaUtil.Float(3.14159)", (double)3.14f },
        { "return Framework.Utils.LuaUtil.Float(0.125)", (double)0.12f },
        { "return Framework.Utils.LuaUtil.Float(1.005)", 1.0 },
        { "return tostring(Framework.Utils.LuaUtil.Long('9000000000'))", "9000000000LL" },
        // int and uint arguments truncate toward zero; uint wraps negatives
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsInt('i', 2.9) return C.GetKeyAsInt('i')", 2.0 },
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsInt('i', -2.9) return C.GetKeyAsInt('i')", -2.0 },
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsUInt('u', -1) return C.GetKeyAsUInt('u')", 4294967295.0 },
        // defaults of getters, arrays both ways
        { "return Framework.GameCore.Utils.GameCookie.GetKeyAsString('missing', 'dflt')", "dflt" },
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsIntArray('a', {3, 4, 5}) return C.GetKeyAsIntArray('a')[2]", 5.0 },
        { "return Framework.GameCore.Utils.GameCookie.GetKeyAsIntArray('none', 7, 3)[0]", 7.0 },
        { "return Framework.GameCore.Utils.GameCookie.GetKeyAsBoolArray('none', {true, false}, false).Length", 2.0 },
        { "return Framework.GameCore.Utils.GameCookie.GetKeyAsByteArray('none', 9, 2, false)[1]", 9.0 },
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsByteArray('b', 'A\\0B') return C.GetKeyAsByteArray('b').Length", 3.0 },
        { "local C = Framework.GameCore.Utils.GameCookie C.SetKeyAsVector3('v', Vector3.New(1, 2, 3)) return C.GetKeyAsVector3('v').z", 3.0 },
        // formatting and digests
        { "return Framework.Utils.LuaUtil.StringFormat('{0}-{1}', 1, 'a')", "1-a" },
        { "return Framework.Utils.LuaUtil.MD5('')", "d41d8cd98f00b204e9800998ecf8427e" },
        { "return Framework.Utils.LuaUtil.MD5('abc')", "900150983cd24fb0d6963f7d28e17f72" },
        { "return Framework.Utils.LuaUtil.MD5('\\195\\169')", "66ddcd97cfdeabb2f6fb8a999b4bc76f" },
        { "return Framework.Utils.LuaUtil.Random(3, 3)", 3.0 },
        // static variables read and written through the class table
        { "Framework.GameCore.Config.ConfigManager.pid = 'p7' return Framework.GameCore.Config.ConfigManager.pid", "p7" },
        { "Framework.GameCore.Global.isBeta = false return Framework.GameCore.Global.isBeta", false },
        { "local H = Framework.GameCore.DeviceMessageHandler local h = scenelib.SceneObject.New('h'):AddComponent('DeviceMessageHandler') H.Instance = nil local cleared = H.Instance == nil H.Instance = h return cleared and rawequal(H.Instance, h)", true },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void A_snippet_gives_the_value_the_host_rules_produce(string code, object? expected)
    {
        // Opened before the state, so that it is disposed after it: using declarations are
        // released in reverse order.
        using var prefs = new Core.PreferenceFixture();
        using var t = new BoundState();
        var value = t.Eval(code);
        // A boxed float or long does not equal a boxed double of the same value, so both are
        // widened first; strings, booleans and null pass through unchanged.
        Assert.Equal(expected, value is float f ? (double)f : value is long l ? (double)l : value);
    }

    // The script sees the host exception's own message.
    public static TheoryData<string, string> Refused => new()
    {
        { "Framework.Utils.LuaUtil.Int('4.2')", "The input string '4.2' was not in a correct format." },
        { "Framework.Utils.LuaUtil.Int({})", "to type 'System.IConvertible'" },
        { "Framework.Utils.LuaUtil.Int(1e12)", "Value was either too large or too small for an Int32." },
        { "Framework.Utils.LuaUtil.StringFormat('{0}-{1}', 1)", "Index (zero based) must be greater than or equal to zero and less than the size of the argument list." },
        { "Framework.Utils.LuaUtil.StringFormat(nil)", "Value cannot be null. (Parameter 'format')" },
        // host-owned lists a script may replace but not take away
        { "Framework.GameCore.Language.LanguageManager.Instance._lauagerSingles = nil", "Value cannot be null. (Parameter 'value')" },
        { "scenelib.Mesh.New().vertices = nil", "Value cannot be null. (Parameter 'value')" },
    };

    /// <summary>
    /// Only part of the message is compared, so the script position or a stack trace around the
    /// host's text does not matter. A snippet that raises nothing fails inside Fail.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void Values_the_standard_conversion_refuses_raise_a_script_error(string code, string message)
    {
        using var t = new BoundState();
        // The clean-up runs even when the assertion fails, and while the state is still open,
        // since t is disposed only on leaving the method. HasInstance is asked first because most
        // rows never touch the LanguageManager.
        try { Assert.Contains(message, t.Fail(code).Message); }
        finally
        {
            // A singleton a snippet made would outlive this state's world.
            if (LanguageManager.HasInstance()) scenelib.Object.DestroyImmediate(LanguageManager.Instance!.SceneObject);
        }
    }

    [Fact]
    public void Setters_save_only_when_asked()
    {
        using var prefs = new Core.PreferenceFixture();
        using var t = new BoundState();
        t.Run("Framework.GameCore.Utils.GameCookie.SetKeyAsInt('k', 1)");
        // Has to be checked before the second call, which sets the same flag by passing true as
        // the third argument.
        Assert.False(prefs.Saved);
        t.Run("Framework.GameCore.Utils.GameCookie.SetKeyAsInt('k', 2, true)");
        Assert.True(prefs.Saved);
    }

    [Fact]
    public void GetTime_is_unix_milliseconds()
    {
        using var t = new BoundState();
        // The host clock is read on both sides of the call and the range includes its ends, so a
        // call that finishes within one millisecond still passes. A value in seconds would be
        // about a thousand times too small and fall outside.
        long before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        long value = Convert.ToInt64(t.Eval("return Framework.Utils.LuaUtil.GetTime()"));
        long after = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        Assert.InRange(value, before, after);
    }

    [Fact]
    public void The_clipboard_round_trips_and_one_without_text_reads_as_empty_text()
    {
        // The source is static and shared by the whole process, so it is kept here and restored in
        // the finally block, after the state declared inside the try has been disposed.
        var original = scenelib.Clipboard.Source;
        var clipboard = new MemoryClipboard();
        scenelib.Clipboard.Source = clipboard;
        try
        {
            using var t = new BoundState();
            // Must come before the first copy: the clipboard's text is still null here, and the
            // script has to receive an empty string instead of nil.
            Assert.Equal("", t.Eval("return Framework.Utils.LuaUtil.GetDeviceCopy()"));
            t.Run("Framework.Utils.LuaUtil.DeviceCopy('copied')");
            // Looks at the host side directly, so that the write is proven separately from the
            // read that follows.
            Assert.Equal("copied", clipboard.Text);
            Assert.Equal("copied", t.Eval("return Framework.Utils.LuaUtil.GetDeviceCopy()"));
        }
        finally
        {
            scenelib.Clipboard.Source = original;
        }
    }

    private sealed class MemoryClipboard : scenelib.IClipboard
    {
        /// <summary>
        /// Stays null until the first SetText, which is how the test gets a clipboard without text.
        /// The null-forgiving operator in GetText only quiets the compiler; the null still reaches
        /// the caller.
        /// </summary>
        public string? Text;
        public string GetText() => Text!;
        public void SetText(string text) => Text = text;
    }
}
