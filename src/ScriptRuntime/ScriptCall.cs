/*
 * Carries one call into the Lua VM through three phases: push arguments, run, read results. Each
 * Push reserves room and counts one argument, PCall passes that count to the VM and sets a cursor
 * on the first result, and each Check method reads the slot under the cursor and moves it on.
 * EndPCall, Dispose, or a failure while running or reading leads to Finish, which ends the call. A
 * push or read in the wrong phase throws InvalidOperationException. Pass the struct by reference:
 * a copy has its own counters and flags and could end the same call a second time.
 */
using System.Numerics;
using scenelib;
using ScriptRuntime.Stack;
using static ScriptRuntime.Interop.LuaNative;

namespace ScriptRuntime;

/// <summary>
/// One protected call in progress, from <see cref="LuaFunctionRef.BeginPCall"/> to <see cref="EndPCall"/>.
/// A script error in <see cref="PCall"/>, or a result of the wrong kind, ends the call (the stack is restored)
/// and throws <see cref="ScriptError"/>.
/// </summary>
public ref struct ScriptCall
{
    private readonly LuaVm _vm;
    private readonly IntPtr _state;
    /// <summary>
    /// Stack height that ending the call returns to. Slot _top + 1 is not a result, so results
    /// start at _top + 2.
    /// </summary>
    private readonly int _top;
    private int _args;
    private int _next;
    private bool _called;
    private bool _ended;

    internal ScriptCall(LuaVm vm, IntPtr state, int top)
    {
        _vm = vm;
        _state = state;
        _top = top;
    }

    private readonly LuaStack Stack => new(_state, _vm);

    public void Push(double value) { Reserve(); lua_pushnumber(_state, value); }
    public void Push(int value) { Reserve(); lua_pushnumber(_state, value); }
    public void Push(float value) { Reserve(); lua_pushnumber(_state, value); }
    public void Push(uint value) { Reserve(); lua_pushnumber(_state, value); }
    /// <summary>
    /// A double holds integers exactly only up to 2^53, so long and ulong go through the VM's own
    /// pushes instead of lua_pushnumber.
    /// </summary>
    public void Push(long value) { Reserve(); _vm.PushLong(_state, value); }
    public void Push(ulong value) { Reserve(); _vm.PushULong(_state, value); }
    public void Push(bool value) { Reserve(); lua_pushboolean(_state, value ? 1 : 0); }
    public void Push(string? value) { Reserve(); Stack.Push(value); }
    public void Push(Vector2 value) { Reserve(); _vm.PushVector2(_state, value); }
    public void Push(Vector3 value) { Reserve(); _vm.PushVector3(_state, value); }
    public void Push(Vector4 value) { Reserve(); _vm.PushVector4(_state, value); }
    public void Push(Quaternion value) { Reserve(); _vm.PushQuaternion(_state, value); }
    public void Push(Color value) { Reserve(); _vm.PushColor(_state, value); }
    public void Push(LuaRef? handle) { Reserve(); ValueCodec.PushHandle(_vm, _state, handle); }

    /// <summary>Pushes any value by its run-time type.</summary>
    public void Push(object? value) { Reserve(); ValueCodec.PushAny(_vm, _state, value); }

    public void PushValue<T>(T value) { Reserve(); ValueCodec.Push(_vm, _state, value); }

    /// <summary>Runs the call; a script error ends the call and throws.</summary>
    public void PCall()
    {
        if (_called || _ended) throw new InvalidOperationException("PCall was already made for this call");
        // Set before the call runs, so a failed call can be neither repeated nor given more
        // arguments.
        _called = true;
        try
        {
            _vm.ProtectedCall(_state, _args, LUA_MULTRET, _top + 1, _top);
        }
        catch
        {
            // ProtectedCall was given _top to restore on failure, so Finish must not reset the
            // stack here, only close the call.
            Finish(restored: true);
            throw;
        }
        _next = _top + 2;
    }

    /// <summary>Number of results the call returned.</summary>
    public readonly int ResultCount => _called && !_ended ? lua_gettop(_state) - _top - 1 : 0;

    public double CheckNumber() => Read(static (vm, L, pos) => ValueCodec.CheckNumber(L, pos));
    public int CheckInteger() => Read(static (vm, L, pos) => ValueCodec.ToInt(ValueCodec.CheckNumber(L, pos)));
    public uint CheckUInt() => Read(static (vm, L, pos) => ValueCodec.ToUInt(ValueCodec.CheckNumber(L, pos)));
    public long CheckLong() => Read(static (vm, L, pos) => vm.CheckLong(L, pos));
    public bool CheckBoolean() => Read(static (vm, L, pos) => ValueCodec.CheckBoolean(L, pos));
    public string? CheckString() => Read(static (vm, L, pos) => ValueCodec.CheckString(L, pos));
    public object? CheckObject() => Read(static (vm, L, pos) => ValueCodec.ToObject(vm, L, pos));
    /// <summary>
    /// Nil gives null; an object of another type ends the call with an error.
    /// </summary>
    public T? CheckObject<T>() where T : class => Read(static (vm, L, pos) => (T?)ValueCodec.CheckObject(vm, L, pos, typeof(T)));
    public Vector2 CheckVector2() => Read(static (vm, L, pos) => vm.CheckVector2(L, pos));
    public Vector3 CheckVector3() => Read(static (vm, L, pos) => vm.CheckVector3(L, pos));
    public Vector4 CheckVector4() => Read(static (vm, L, pos) => vm.CheckVector4(L, pos));
    public Quaternion CheckQuaternion() => Read(static (vm, L, pos) => vm.CheckQuaternion(L, pos));
    public Color CheckColor() => Read(static (vm, L, pos) => vm.CheckColor(L, pos));

    /// <summary>Ends the call: restores the stack and drops any results not read.</summary>
    public void EndPCall()
    {
        if (!_ended) Finish(restored: false);
    }

    /// <summary>
    /// Lets a using statement close the call; after a failure has already ended it, this does
    /// nothing.
    /// </summary>
    public void Dispose() => EndPCall();

    private void Reserve()
    {
        if (_called || _ended) throw new InvalidOperationException("arguments are pushed before PCall");
        // Lua guarantees LUA_MINSTACK free slots (20), so more are requested only from the 19th
        // argument on, when _args is 18.
        if (_args + 2 >= LUA_MINSTACK) lua_checkstack(_state, 4);
        _args++;
    }

    private T Read<T>(Func<LuaVm, IntPtr, int, T> read)
    {
        if (!_called || _ended) throw new InvalidOperationException("results are read after PCall and before EndPCall");
        // With _top = 5 the first read takes slot 7 and the next slot 8. Values stay on the stack
        // after reading, so ResultCount does not shrink.
        int pos = _next++;
        try
        {
            // A missing result reads as "no value", which every strict read refuses except the object read.
            return read(_vm, _state, pos);
        }
        catch (ScriptArgumentError e)
        {
            // The caught error's position is a stack slot, not an argument number, so a plain
            // ScriptError without a position replaces it and keeps it as the cause.
            Finish(restored: false);
            throw new ScriptError($"{e.Expected} expected, got {e.Found}", e);
        }
        catch
        {
            Finish(restored: false);
            throw;
        }
    }

    private void Finish(bool restored)
    {
        // Marked first so that a later EndPCall or Dispose returns at once and Exit runs only once
        // for this call.
        _ended = true;
        if (!restored) lua_settop(_state, _top);
        _vm.Exit();
    }
}
