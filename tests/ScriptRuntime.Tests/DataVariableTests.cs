/*
 * Binds a small host class as Stage.Sprite and checks that script assignments land in it. Stage
 * builds a fresh state, using Data to bind each property in both ways; the tests then run script
 * code and read the object's fields on the host side through SpriteOf. No getters are bound, so
 * results are checked on the host object. The tests cover plain values in a compiled loop, odd
 * values, wrong targets and setters that fail.
 */
using System.Numerics;
using scenelib;
using ScriptRuntime;

/// <summary>
/// Data variables: setters that scripts, compiled or not, reach through the FFI. Each is bound twice, once as a data
/// variable and once as an ordinary one, so the fallback can be held to the ordinary setter's behaviour.
/// </summary>
public class DataVariableTests
{
    private sealed class Sprite
    {
        public Vector3 Position;
        public Quaternion Turn;
        public Vector2 Size;
        public Color Tint;
        public double Alpha;
        public string? Label;
        /// <summary>
        /// Counts finished writes through either binding. A setter that throws leaves it unchanged.
        /// </summary>
        public int Writes;
    }

    /// <summary>
    /// onAlpha replaces the setter behind alpha, for a test that needs one that throws. The caller
    /// owns the returned state and disposes it.
    /// </summary>
    private static TestState Stage(Action<Sprite, double>? onAlpha = null)
    {
        var t = new TestState();
        var vm = t.Vm;
        vm.OpenModule("Stage");
        vm.OpenClass(typeof(Sprite), null);
        vm.BindFunction("New", s => { s.PushObject(new Sprite()); return 1; });
        // In the ordinary setter, argument 1 is the object and argument 2 the value, so the
        // readers all look at 2.
        Data(vm, "position", s => s.CheckVector3(2), (Sprite p, Vector3 v) => p.Position = v);
        Data(vm, "turn", s => s.CheckQuaternion(2), (Sprite p, Quaternion v) => p.Turn = v);
        Data(vm, "size", s => s.CheckVector2(2), (Sprite p, Vector2 v) => p.Size = v);
        Data(vm, "tint", s => s.CheckColor(2), (Sprite p, Color v) => p.Tint = v);
        Data(vm, "alpha", s => s.CheckNumber(2), onAlpha ?? ((Sprite p, double v) => p.Alpha = v));
        Data(vm, "label", s => s.CheckString(2), (Sprite p, string? v) => p.Label = v);
        vm.CloseClass();
        vm.CloseModule();
        return t;
    }

    /// <summary>Binds <paramref name="name"/> as a data variable and "plain_" + name as the same setter bound ordinarily.</summary>
    private static void Data<V>(LuaVm vm, string name, Func<LuaStack, V> read, Action<Sprite, V> set)
    {
        // The ordinary path: it checks and converts both arguments from the script stack, and
        // raises the script error when either does not fit.
        ScriptCallback setter = s =>
        {
            var target = s.CheckObject<Sprite>(1) ?? throw ScriptErrors.IndexNil(name);
            set(target, read(s));
            // Comes after set, so a failed read or a throwing setter is not counted.
            target.Writes++;
            return 0;
        };
        // The same setter serves as the fallback, and the last argument is the direct path, which
        // receives values already converted. Both count their write, so Writes is comparable
        // between the two bindings.
        vm.BindDataVar<Sprite, V>(name, null, setter, (p, v) => { set(p, v); p.Writes++; });
        vm.BindVar("plain_" + name, null, setter);
    }

    private static Sprite SpriteOf(TestState t, string expression) => (Sprite)t.Eval("return " + expression)!;

    [Fact]
    public void Values_set_from_a_compiled_loop_reach_the_host()
    {
        using var t = Stage();
        t.Vm.DoString("""
            sprites = {}
            for i = 1, 8 do sprites[i] = Stage.Sprite.New() end
            for n = 1, 500 do
              local s = sprites[n % 8 + 1]
              s.position = { x = n, y = 2, z = 3 }
              s.turn = { x = 0, y = 0, z = 0, w = n }
              s.size = { x = n, y = n / 2 }
              s.tint = { r = 0.5, g = 0.25, b = 1 }
              s.alpha = n / 1000
              s.label = 'n' .. n % 3
            end
            """);
        // n = 500 was the last write to this sprite: 500 % 8 + 1 = 5. The expected values follow
        // from that n, such as 500 / 2 = 250 and 500 % 3 = 2 for the label.
        var last = SpriteOf(t, "sprites[500 % 8 + 1]");
        Assert.Equal(new Vector3(500, 2, 3), last.Position);
        Assert.Equal(new Quaternion(0, 0, 0, 500), last.Turn);
        Assert.Equal(new Vector2(500, 250), last.Size);
        // The script table has no a; the alpha then becomes 1.
        Assert.Equal(new Color(0.5f, 0.25f, 1, 1), last.Tint);
        Assert.Equal(0.5, last.Alpha);
        Assert.Equal("n2", last.Label);
        // Trace 1 exists only if something was compiled. Without this check the test could pass
        // with the loop merely interpreted.
        Assert.Equal(true, t.Eval("return require('jit.util').traceinfo(1) ~= nil"));
    }

    // Whatever is not the plain case goes to the ordinary setter: the same value lands, or the same error is raised.
    [Theory]
    [InlineData("position", "'text'")]
    [InlineData("position", "{ x = 1, y = 2 }")]
    [InlineData("position", "nil")]
    [InlineData("turn", "{ x = 1, y = 2, z = 3 }")]
    [InlineData("tint", "{ r = 1, g = 'high', b = 0 }")]
    [InlineData("alpha", "'0.5'")]
    [InlineData("alpha", "{}")]
    [InlineData("label", "12")]
    [InlineData("label", "nil")]
    [InlineData("label", "{}")]
    public void Unusual_values_behave_as_with_the_ordinary_setter(string name, string value)
    {
        // Each binding gets a state of its own, so the global s and any error of one cannot touch
        // the other.
        using var data = Stage();
        using var plain = Stage();
        var dataOutcome = Outcome(data, $"s.{name} = {value}");
        var plainOutcome = Outcome(plain, $"s.plain_{name} = {value}");
        // The messages name the property, so the plain_ prefix is taken out before comparing. Both
        // sides are null when the value was accepted.
        Assert.Equal(plainOutcome.Error?.Replace("plain_" + name, name), dataOutcome.Error);
        Assert.Equal(plainOutcome.Label, dataOutcome.Label);
        Assert.Equal(plainOutcome.Writes, dataOutcome.Writes);
    }

    private static (string? Error, string? Label, int Writes) Outcome(TestState t, string assignment)
    {
        t.Vm.DoString("s = Stage.Sprite.New()");
        string? error = null;
        // Both runs use the same chunk name, so the position in the error text is the same.
        try { t.Vm.DoString(assignment, "=test"); }
        catch (ScriptError e) { error = e.Message; }
        var sprite = SpriteOf(t, "s");
        return (error, sprite.Label, sprite.Writes);
    }

    [Fact]
    public void Objects_of_another_class_and_foreign_values_take_the_ordinary_path()
    {
        using var t = Stage();
        // Finds the setter in the tables held by the class metatable. A normal assignment would
        // pass a sprite as the first argument; calling the setter directly lets the test pass
        // something else.
        var setter = "local set for k, v in pairs(getmetatable(Stage.Sprite.New())) do "
            + "if type(v) == 'table' and rawget(v, 'position') then set = v.position end end ";
        // io.stdout is a userdata like a sprite, but of another kind, so being a userdata must not
        // be enough to be accepted.
        Assert.Contains("bad argument #1", t.ErrorOf(setter + "set(io.stdout, { x = 1, y = 2, z = 3 })"));
        Assert.Contains("bad argument #1", t.ErrorOf(setter + "set({}, { x = 1, y = 2, z = 3 })"));
        // A light userdata has no payload the host could read: the class tables' hidden keys are some.
        var light = "local light for k in pairs(getmetatable(Stage.Sprite.New())) do "
            + "if type(k) == 'userdata' then light = k end end ";
        Assert.Contains("bad argument #1", t.ErrorOf(setter + light + "set(light, { x = 1, y = 2, z = 3 })"));
    }

    [Fact]
    public void A_setter_that_throws_raises_its_error_at_the_iteration_it_failed()
    {
        using var t = Stage((p, v) =>
        {
            // Throws before the write, so Alpha keeps the value of the last iteration that
            // succeeded.
            if (v > 300) throw new InvalidOperationException("too opaque");
            p.Alpha = v;
        });
        t.Vm.DoString("s = Stage.Sprite.New()");
        var result = t.Eval("local ok, e = pcall(function() for n = 1, 1000 do s.alpha = n end end) return e");
        Assert.Contains("too opaque", (string)result!);
        // The loop fails at n = 301, so 300 is the last value written, and none of the later
        // iterations ran.
        Assert.Equal(300, SpriteOf(t, "s").Alpha);
        // The setter has to work again after its error.
        Assert.Equal(7.0, t.Eval("s.alpha = 7 return 7"));
        Assert.Equal(7, SpriteOf(t, "s").Alpha);
    }

    [Fact]
    public void A_setter_that_runs_script_code_fails_clearly_and_the_state_goes_on()
    {
        using var t = Stage();
        t.Vm.DoString("function callback() return 1 end");
        // Declared after t and therefore disposed before it, while the state the reference belongs
        // to is still alive.
        using var callback = (LuaFunctionRef)t.Eval("return callback")!;
        t.Vm.OpenModule("Stage");
        t.Vm.OpenClass(typeof(Sprite), null);
        // Binds alpha again on the class that Stage has already set up. The fallback does nothing,
        // so the expected error can only come from the direct setter calling into the script.
        t.Vm.BindDataVar<Sprite, double>("alpha", null, s => 0, (p, v) => callback.Call());
        t.Vm.CloseClass();
        t.Vm.CloseModule();
        Assert.Contains("tried to run script code", t.ErrorOf("Stage.Sprite.New().alpha = 1"));
        // The same function runs normally from script code afterwards, so the failed call has not
        // damaged the state.
        Assert.Equal(2.0, t.Eval("return callback() + 1"));
    }
}
