using ScriptRuntime.Interop;

/// <summary>
/// The argument count and the number reads of host functions, taken from the state: the same as Lua's own in every
/// kind of call, and a number read still refuses what is not a number (numeric strings, values past the top).
/// </summary>
public class StackExtentTests
{
    [Fact]
    public void The_count_is_read_from_the_state_with_this_machine_s_library()
    {
        using var t = new TestState();
        Assert.True(StackExtent.IsRead);
        Assert.True(StackExtent.ReadsNumbers);
    }

    public static TheoryData<string, int> Calls => new()
    {
        { "count()", 0 },
        { "count(nil)", 1 },
        { "count(1, nil, 'x', {}, true, nil)", 6 },
        { "pcall(count, 1, 2)", 2 },
        { "coroutine.resume(coroutine.create(function(...) count(...) end), 1, 2, 3)", 3 },
        { "local t = setmetatable({}, { __index = function(_, k) count(k) end }) local _ = t.x", 1 },
        { "local a = {} for i = 1, 300 do a[i] = i end count(unpack(a))", 300 },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_host_function_counts_its_arguments_as_Lua_passed_them(string code, int expected)
    {
        using var t = new TestState();
        int seen = -1;
        t.With(("count", s => { seen = s.ArgCount; return 0; }));
        t.Vm.DoString(code);
        Assert.Equal(expected, seen);
    }

    public static TheoryData<string, string> Numbers => new()
    {
        { "return num(1.5)", "1.5" },
        { "return num(-2^53)", "-9007199254740992" },
        { "return tostring(num(0/0))", "nan" },
        { "return 1 / num(-0.0)", "-Infinity" },
        { "local a = {} for i = 1, 300 do a[i] = i end return num(unpack(a))", "300" },
        { "local a = {} for i = 1, 299 do a[i] = i end a[300] = '1' return num(unpack(a))", "bad argument #300 to 'num' (number expected, got string)" },
        { "num('5')", "bad argument #1 to 'num' (number expected, got string)" },
        { "num(nil)", "bad argument #1 to 'num' (number expected, got nil)" },
        { "num(true)", "bad argument #1 to 'num' (number expected, got boolean)" },
        { "num(7) num()", "bad argument #1 to 'num' (number expected, got no value)" },
        { "local t = {} num(t)", "bad argument #1 to 'num' (number expected, got table)" },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void A_number_read_takes_numbers_and_refuses_everything_else(string code, string expected)
    {
        using var t = new TestState();
        // The last argument is read, or the first when there is none.
        t.With(("num", s => { s.Push(s.CheckNumber(Math.Max(1, s.ArgCount))); return 1; }));
        string result = expected.StartsWith("bad argument", StringComparison.Ordinal)
            ? t.ErrorOf(code)
            : Convert.ToString(t.Eval(code), System.Globalization.CultureInfo.InvariantCulture)!;
        Assert.Contains(expected, result, StringComparison.Ordinal);
    }
}
