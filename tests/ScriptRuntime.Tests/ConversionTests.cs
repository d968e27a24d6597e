/*
 * Pins how values cross between C# and Lua: numbers, strings, vectors, arrays, delegates and
 * engine objects. Echo registers small functions that mostly read an argument with one Check
 * method and push the result back, so evaluating a script expression shows a full round trip;
 * ErrorOf returns the message when a value is refused. The tests that turn Lua functions into
 * delegates must first fill the static DelegateSlots. Engine objects are tested in a serial
 * collection because they depend on the current world.
 */
using System.Numerics;
using scenelib;
using ScriptRuntime;
using ScriptRuntime.Delegates;

public class ConversionTests
{
    /// <summary>
    /// Each function returns the number of results it pushed. "longText" formats the number in C#,
    /// so it tests reading alone, while "long" also tests pushing an int64 back. The caller owns
    /// the returned state and must dispose it.
    /// </summary>
    private static TestState Echo()
    {
        var t = new TestState();
        t.With(
            ("int", s => { s.Push(s.CheckInt(1)); return 1; }),
            ("uint", s => { s.Push(s.CheckUInt(1)); return 1; }),
            ("long", s => { s.Push(s.CheckLong(1)); return 1; }),
            ("longText", s => { s.Push(s.CheckLong(1).ToString()); return 1; }),
            ("str", s => { s.Push(s.CheckString(1)); return 1; }),
            ("bool", s => { s.Push(s.CheckBool(1)); return 1; }),
            ("isString", s => { s.Push(s.IsType<string>(1)); return 1; }),
            ("isObject", s => { s.Push(s.IsType<Uri>(1)); return 1; }),
            ("ints", s => { s.Push(string.Join(",", s.CheckArray<int>(1)!)); return 1; }),
            ("strings", s => { s.Push(string.Join(",", s.CheckArray<string>(1)!)); return 1; }),
            ("v3", s => { s.Push(s.CheckVector3(1) * 2); return 1; }),
            ("color", s => { s.Push(s.CheckColor(1)); return 1; }),
            ("quat", s => { s.Push(s.CheckQuaternion(1)); return 1; }),
            ("v2", s => { s.Push(s.CheckVector2(1)); return 1; }),
            ("rest", s => { s.Push(string.Join("|", s.CheckVariadic(2).Select(v => v?.GetType().Name ?? "null"))); return 1; }));
        return t;
    }

    /// <summary>
    /// Negative values for uint are truncated first and then wrap modulo 2^32: -2.5 becomes -2,
    /// then 4294967296 - 2 = 4294967294. Expected values are doubles because Lua numbers come back
    /// as such.
    /// </summary>
    [Theory]
    [InlineData("int(2.9)", 2.0)]
    [InlineData("int(-2.9)", -2.0)]
    [InlineData("int(0.5)", 0.0)]
    [InlineData("uint(3.7)", 3.0)]
    [InlineData("uint(-1)", 4294967295.0)]
    [InlineData("uint(-2.5)", 4294967294.0)]
    [InlineData("uint(4294967295)", 4294967295.0)]
    public void Integer_kinds_truncate_toward_zero(string call, double expected)
    {
        using var t = Echo();
        Assert.Equal(expected, t.Eval("return " + call));
    }

    /// <summary>
    /// 9007199254740993 is 2^53 + 1, which a double cannot hold, so passing through an ordinary Lua
    /// number would change its last digit. The LL suffix marks LuaJIT's int64 values.
    /// </summary>
    [Theory]
    [InlineData("longText(9007199254740993LL)", "9007199254740993")]
    [InlineData("longText(-5.9)", "-5")]
    [InlineData("longText(0x7fffffffffffffffLL)", "9223372036854775807")]
    [InlineData("tostring(long(-9007199254740993LL))", "-9007199254740993LL")]
    [InlineData("tostring(long(42))", "42LL")]
    public void Sixty_four_bit_integers_cross_as_int64_values(string call, string expected)
    {
        using var t = Echo();
        Assert.Equal(expected, t.Eval("return " + call));
    }

    [Fact]
    public void Strings_and_booleans_read_strictly_and_the_string_test_takes_strings_only()
    {
        using var t = Echo();
        // Reading is looser than testing: the number 12 reads as the string "12", yet isString(12)
        // is false. Nil reads as null and passes the type test of any reference type tried here.
        Assert.Equal("12", t.Eval("return str(12)"));
        Assert.Null(t.Eval("return str(nil)"));
        Assert.Contains("string expected, got table", t.ErrorOf("str({})"));
        Assert.Equal(false, t.Eval("return isString(12)"));
        Assert.Equal(true, t.Eval("return isString('12')"));
        Assert.Equal(true, t.Eval("return isString(nil)"));
        Assert.Equal(true, t.Eval("return isObject(nil)"));
        Assert.Equal(false, t.Eval("return isObject(1)"));
        Assert.Contains("boolean expected, got nil", t.ErrorOf("bool(nil)"));
        Assert.Contains("boolean expected, got number", t.ErrorOf("bool(0)"));
        // Lua itself would turn '3' into a number in arithmetic; the check does not.
        Assert.Contains("number expected, got string", t.ErrorOf("int('3')"));
    }

    [Fact]
    public void Engine_value_types_cross_as_script_tables()
    {
        using var t = Echo();
        // The doubling happens in C#, so (1, 2, 3) coming back as (2, 4, 6) shows that a real
        // vector was read and a script Vector3 was built from the result.
        Assert.Equal(true, t.Eval("local v = v3(Vector3.New(1, 2, 3)) return getmetatable(v) == Vector3 and v == Vector3.New(2, 4, 6)"));
        Assert.Equal(true, t.Eval("return v3({ x = 1, y = 1, z = 1 }) == Vector3.one * 2"));
        // A missing alpha is filled in as 1, whereas a Vector3 with missing fields is refused
        // below.
        Assert.Equal(1.0, t.Eval("return color({ r = 0, g = 0, b = 0 }).a"));
        Assert.Equal(0.25, t.Eval("return color(Color.New(1, 1, 1, 0.25)).a"));
        Assert.Equal(true, t.Eval("return getmetatable(quat(Quaternion.identity)) == Quaternion"));
        Assert.Equal(true, t.Eval("return getmetatable(v2(Vector2.New(1, 2))) == Vector2"));
        Assert.Contains("Vector3 expected, got table", t.ErrorOf("v3({ x = 1 })"));
        Assert.Contains("Vector3 expected, got number", t.ErrorOf("v3(3)"));
        // Reading starts at argument 2, so the leading 0 is left out, and the trailing nil is kept
        // as null. Vectors and colors are told apart from the plain table, which becomes a
        // LuaTableRef.
        Assert.Equal("Vector3|Color|LuaTableRef|Double|null", t.Eval("return rest(0, Vector3.zero, Color.red, {}, 1, nil)"));
    }

    [Fact]
    public void Quaternion_euler_angles_apply_z_then_x_then_y_like_the_engine()
    {
        using var t = Echo();
        var q = (Quaternion)t.Eval("return quat(Quaternion.Euler(30, 45, 60))")!;
        // In a quaternion product the rightmost factor acts first: 60° about Z, then 30° about X,
        // then 45° about Y.
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 6)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 3);
        // A quaternion and its negative describe the same rotation, so the sign of the dot product
        // is ignored.
        Assert.True(MathF.Abs(Quaternion.Dot(q, expected)) > 0.9999f);
        var euler = (Vector3)t.Eval("return Quaternion.Euler(30, 45, 60).eulerAngles")!;
        Assert.Equal(30f, euler.X, 3);
        Assert.Equal(45f, euler.Y, 3);
        Assert.Equal(60f, euler.Z, 3);
        Assert.Equal(true, t.Eval("local r = Quaternion.Euler(0, 90, 0) * Vector3.forward return (r - Vector3.right):Magnitude() < 1e-5"));
    }

    [Fact]
    public void Arrays_convert_from_tables_and_host_arrays_index_from_zero()
    {
        using var t = Echo();
        var numbers = new[] { 5, 6, 7 };
        var list = new List<string> { "a", "b" };
        var map = new Dictionary<string, int> { ["k"] = 3 };
        t.With(("numbers", s => { s.PushObject(numbers); return 1; }), ("list", s => { s.PushObject(list); return 1; }), ("map", s => { s.PushObject(map); return 1; }));
        // Elements follow the same rule as single integers: 1.9 is truncated to 1.
        Assert.Equal("1,2,3", t.Eval("return ints({ 1.9, 2, 3 })"));
        Assert.Equal("a,b", t.Eval("return strings({ 'a', 'b' })"));
        Assert.Equal("5,6,7", t.Eval("return ints(numbers())"));
        // Index 1 gives 6, the second element, because host arrays keep C# indexing instead of
        // Lua's count from one.
        Assert.Equal(6.0, t.Eval("return numbers()[1]"));
        Assert.Equal(3.0, t.Eval("return numbers().Length"));
        t.Vm.DoString("numbers()[2] = 70.8");
        // The write reached the C# array itself, truncated from 70.8, so the script works on the
        // array and not on a copy.
        Assert.Equal(70, numbers[2]);
        Assert.Equal(3.0, t.Eval("return #numbers():ToTable()"));
        Assert.Equal("b", t.Eval("return list()[1]"));
        Assert.Equal(2.0, t.Eval("return list().Count"));
        Assert.Equal(3.0, t.Eval("return map():get_Item('k')"));
        // An out parameter comes back as an extra result after the return value.
        Assert.Equal(true, t.Eval("local ok, v = map():TryGetValue('k') return ok and v == 3"));
        // One element of the wrong type refuses the whole table, and the message names that
        // element's type.
        Assert.Contains("System.Int32[] expected, got table with a string element", t.ErrorOf("ints({ 1, 'x' })"));
        Assert.Contains("Index was outside the bounds", t.ErrorOf("return numbers()[5]"));
    }

    private delegate int IntFunc(int x);

    /// <summary>
    /// Wraps a Lua function so that C# can call it as an IntFunc. The steps must keep their order:
    /// begin, push the argument, call, read the result, end; the result is read before EndPCall
    /// closes the call.
    /// </summary>
    private sealed class IntFuncAdapter(LuaFunctionRef? func, LuaTableRef? self) : ScriptDelegate(func, self)
    {
        public int Call(int x)
        {
            var call = func!.BeginPCall();
            call.Push(x);
            call.PCall();
            int result = call.CheckInteger();
            call.EndPCall();
            return result;
        }
    }

    private static readonly IntFunc NoOp = _ => 0;

    private static void RegisterIntFuncSlots()
    {
        DelegateSlots.SetCreator(typeof(IntFunc), (f, self, flag) =>
        {
            // Covers a creator call without a function. Reading nil from a script gives null
            // instead, as the test of take(nil) shows, so it does not end up here.
            if (f == null) return NoOp;
            var adapter = new IntFuncAdapter(f, self);
            IntFunc d = adapter.Call;
            // Can only be set once the delegate exists, since the method is taken from it.
            adapter.method = d.Method;
            return d;
        });
        // A delegate goes to Lua as a host object, not as a Lua function. That is why isFunc
        // accepts the result of give() but refuses a plain function.
        DelegateSlots.SetPush(typeof(IntFunc), (stack, value) => stack.PushObject(value));
    }

    [Fact]
    public void Delegate_reads_go_through_the_creator_slot_and_share_one_adapter_per_function()
    {
        RegisterIntFuncSlots();
        using var t = new TestState();
        var made = new List<IntFunc?>();
        t.With(
            ("take", s => { made.Add(s.CheckDelegate<IntFunc>(1)); return 0; }),
            ("isFunc", s => { s.Push(s.IsType<IntFunc>(1)); return 1; }),
            ("give", s => { s.Push((Delegate?)made[0]); return 1; }));
        t.Vm.DoString("local function double(x) return x * 2.7 end take(double) take(double) take(nil)");
        // The script returns 2 * 2.7 = 5.4, which the adapter reads as the integer 5.
        Assert.Equal(5, made[0]!(2));
        Assert.NotSame(made[0], made[1]);
        // Each read makes a new delegate, but both are bound to the one adapter kept for that Lua
        // function.
        Assert.Same(made[0]!.Target, made[1]!.Target);
        Assert.Null(made[2]);
        Assert.Equal(false, t.Eval("return isFunc(function() end)"));
        Assert.Equal(true, t.Eval("return isFunc(give()) and isFunc(nil)"));
        t.Vm.DoString("take(give())");
        // A delegate that came from C# is returned as the same object, without a new adapter. It
        // sits at index 3 after the three earlier reads.
        Assert.Same(made[0], made[3]);
    }

    [Fact]
    public void A_delegate_whose_function_was_released_reports_it_instead_of_touching_the_state()
    {
        RegisterIntFuncSlots();
        IntFunc? kept = null;
        // Has no using, because the state must be disposed halfway through while the delegate is
        // still held.
        var t = new TestState();
        t.With(("take", s => { kept = s.CheckDelegate<IntFunc>(1); return 0; }));
        t.Vm.DoString("take(function(x) return x end)");
        Assert.Equal(4, kept!(4));
        t.Dispose();
        Assert.Contains("disposed", Assert.Throws<ScriptError>(() => kept(4)).Message);
    }

    [Fact]
    public void Ulong_and_negative_numbers_read_as_twos_complement()
    {
        using var t = new TestState();
        ulong seen = 0;
        t.With(("ulong", s => { seen = s.CheckULong(1); s.Push(seen); return 1; }));
        t.Vm.DoString("ulong(-1)");
        // -1 wraps modulo 2^64 to 18446744073709551615, the largest ulong.
        Assert.Equal(ulong.MaxValue, seen);
        Assert.Equal("18446744073709551615ULL", t.Eval("return tostring(ulong(18446744073709551615ULL))"));
    }
}

[Collection(SerialCollection.Name)]
public class EngineObjectConversionTests
{
    [Fact]
    public void Engine_objects_are_pushed_as_nil_once_destroyed_and_compare_as_engine_objects()
    {
        World.Reset();
        var obj = new SceneObject("thing");
        using var t = new TestState();
        // The cast makes the compiler choose the Push overload for object. The comparison in
        // "same" runs in C#, on what CheckObject returns.
        t.With(("obj", s => { s.Push((object)obj); return 1; }), ("same", s => { s.Push(s.CheckObject<SceneObject>(1) == obj); return 1; }));
        // "held" is a global, so it outlives this Eval and still refers to the object after it is
        // destroyed.
        Assert.Equal(true, t.Eval("held = obj() return held ~= nil and held == obj() and same(held)"));
        Assert.Equal("thing (SceneObject)", t.Eval("return tostring(held)"));
        scenelib.Object.DestroyImmediate(obj);
        // Pushing the object again after its destruction gives a true nil, while the reference
        // taken earlier stays a value that prints as "null".
        Assert.Equal(true, t.Eval("return obj() == nil"));
        Assert.Equal("null", t.Eval("return tostring(held)"));
        // The old reference can still be passed to C#, where it compares equal to the destroyed
        // object.
        Assert.Equal(true, t.Eval("return same(held)"));
    }
}
