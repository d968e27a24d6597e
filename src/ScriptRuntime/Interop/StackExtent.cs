using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime.Interop;

/// <summary>
/// What a bound call asks of its stack most, read from the state itself: the number of values (what lua_gettop
/// answers), and whether a value is a number. Each question costs as much as one of a small member's own checks.
/// The state keeps the bounds of the running function's part of the stack as two addresses at fixed places in it;
/// which two, and the size of one value, are found once on a scratch state by watching what pushes change, and are
/// then checked against lua_gettop in calls with several numbers of arguments, on the main stack and on a
/// coroutine's. A number is held as the bits of its double, which no other kind of value shares with the number it
/// converts to (checked on values of every kind), so a slot equal to lua_tonumber's answer holds a number; any other
/// slot is left to lua_type. Where any of this is not found (another build of the library), the state is asked.
/// </summary>
internal static unsafe class StackExtent
{
    /// <summary>Words at the start of a state searched for the two addresses.</summary>
    private const int SearchWords = 24;

    private static readonly int BaseWord = -1;
    private static readonly int TopWord = -1;
    private static readonly int SlotShift;
    private static readonly bool NumbersAsBits;

    // What the probe function checks while the candidates are tried.
    private static int _probeBase, _probeTop, _probeShift, _probeMismatches;

    static StackExtent()
    {
        try
        {
            if (!Locate(out BaseWord, out TopWord, out SlotShift)) BaseWord = TopWord = -1;
            else NumbersAsBits = SlotShift == 3 && NumbersAreTheirBits();
        }
        catch
        {
            BaseWord = TopWord = -1;
        }
    }

    /// <summary>True when the count is read from the state rather than asked for.</summary>
    public static bool IsRead => TopWord >= 0;

    /// <summary>True when numbers are told from their slot rather than by asking for the value's type.</summary>
    public static bool ReadsNumbers => NumbersAsBits;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Count(IntPtr L)
    {
        if (TopWord < 0) return lua_gettop(L);
        var words = (nint*)L;
        return (int)((words[TopWord] - words[BaseWord]) >> SlotShift);
    }

    /// <summary>
    /// Whether the value at <paramref name="pos"/> (an argument position, from 1) is a number, given what lua_tonumber
    /// answered for it; false means "not known", not "not a number".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool HoldsNumber(IntPtr L, int pos, double converted)
    {
        if (!NumbersAsBits) return false;
        var words = (nint*)L;
        nint slot = words[BaseWord] + ((nint)(pos - 1) << 3);
        // Past the top a slot holds whatever was there before: only positions that hold a value count.
        return (uint)(pos - 1) < (uint)((words[TopWord] - words[BaseWord]) >> 3)
            && *(long*)slot == BitConverter.DoubleToInt64Bits(converted);
    }

    private static bool Locate(out int baseWord, out int topWord, out int shift)
    {
        baseWord = topWord = -1;
        shift = 0;
        NativeLibraries.EnsureLoaded();
        var L = luaL_newstate();
        if (L == IntPtr.Zero) return false;
        try
        {
            var words = (nint*)L;
            lua_settop(L, 0);
            var empty = new nint[SearchWords];
            for (int i = 0; i < SearchWords; i++) empty[i] = words[i];
            lua_pushnil(L);
            lua_pushnil(L);
            lua_pushnil(L);
            for (int t = 0; t < SearchWords && topWord < 0; t++)
            {
                nint grown = words[t] - empty[t];
                if (grown == 3 * 8) (topWord, shift) = (t, 3);
                else if (grown == 3 * 16) (topWord, shift) = (t, 4);
            }
            lua_settop(L, 0);
            if (topWord < 0) return false;
            // With nothing on the stack the running function's part begins where it ends.
            for (int b = 0; b < SearchWords; b++)
            {
                if (b == topWord || empty[b] != empty[topWord]) continue;
                if (CountsMatch(L, b, topWord, shift))
                {
                    baseWord = b;
                    return true;
                }
            }
            topWord = -1;
            return false;
        }
        finally
        {
            lua_close(L);
        }
    }

    /// <summary>Whether the candidates give lua_gettop's answer inside calls of 0 to 7 arguments, on the main stack and a coroutine's.</summary>
    private static bool CountsMatch(IntPtr L, int baseWord, int topWord, int shift)
    {
        (_probeBase, _probeTop, _probeShift, _probeMismatches) = (baseWord, topWord, shift, 0);
        var thread = lua_newthread(L);
        foreach (var state in new[] { L, thread })
        {
            foreach (int args in new[] { 0, 1, 2, 7 })
            {
                lua_pushcclosure(state, &Probe, 0);
                for (int i = 0; i < args; i++) lua_pushnumber(state, i);
                if (lua_pcall(state, args, 0, 0) != LUA_OK) return false;
            }
        }
        lua_settop(L, 0);
        return _probeMismatches == 0;
    }

    /// <summary>
    /// Whether numbers sit in their slot as the bits of their double and no value of another kind sits as the bits of
    /// what lua_tonumber makes of it (0 for most; a numeric string's value for strings).
    /// </summary>
    private static bool NumbersAreTheirBits()
    {
        var L = luaL_newstate();
        if (L == IntPtr.Zero) return false;
        try
        {
            var words = (nint*)L;
            lua_settop(L, 0);
            foreach (double number in new[] { 0.0, -0.0, 1.5, -7, double.MaxValue, double.Epsilon, double.NaN, double.PositiveInfinity })
            {
                lua_pushnumber(L, number);
                if (*(long*)(words[TopWord] - 8) != BitConverter.DoubleToInt64Bits(lua_tonumber(L, -1))) return false;
                lua_settop(L, 0);
            }
            lua_pushnil(L);
            lua_pushboolean(L, 0);
            lua_pushboolean(L, 1);
            lua_pushlightuserdata(L, IntPtr.Zero);
            lua_pushlightuserdata(L, (IntPtr)1);
            PushString(L, "");
            PushString(L, "0");
            PushString(L, "5");
            lua_createtable(L, 0, 0);
            lua_pushcclosure(L, &Probe, 0);
            lua_newuserdata(L, 8);
            lua_newthread(L);
            int count = lua_gettop(L);
            for (int i = 1; i <= count; i++)
                if (*(long*)(words[BaseWord] + (i - 1) * 8) == BitConverter.DoubleToInt64Bits(lua_tonumber(L, i))) return false;
            return true;
        }
        finally
        {
            lua_close(L);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int Probe(IntPtr L)
    {
        var words = (nint*)L;
        if ((int)((words[_probeTop] - words[_probeBase]) >> _probeShift) != lua_gettop(L)) _probeMismatches++;
        return 0;
    }
}
