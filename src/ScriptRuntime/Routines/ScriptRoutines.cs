using System.Collections;
using scenelib;

namespace ScriptRuntime.Routines;

/// <summary>
/// The scripts' waiting functions on the engine's routines, all run by one host behaviour (their routines end with
/// its object): "WaitForSeconds", "WaitForFixedUpdate", "WaitForEndOfFrame" and "Yield" each wait, then call the
/// script function once and release it, and return the routine; "StopCoroutine" stops one; "WrapLuaCoroutine" makes
/// a script function into a host routine body that runs while the function returns true.
/// </summary>
public static class ScriptRoutines
{
    public static void Register(LuaVm vm, ScriptBehaviour runner)
    {
        ArgumentNullException.ThrowIfNull(runner);
        vm.OpenModule();
        vm.BindFunction("WaitForSeconds", s => Start(s, runner, new WaitForSeconds(s.CheckFloat(1)), 2));
        vm.BindFunction("WaitForFixedUpdate", s => Start(s, runner, new WaitForFixedStep(), 1));
        vm.BindFunction("WaitForEndOfFrame", s => Start(s, runner, new WaitForEndOfFrame(), 1));
        vm.BindFunction("Yield", s => Start(s, runner, s.ToObject(1), 2));
        vm.BindFunction("StopCoroutine", s =>
        {
            runner.StopRoutine(s.CheckObject<Routine>(1));
            return 0;
        });
        vm.BindFunction("WrapLuaCoroutine", s =>
        {
            var function = s.CheckFunction(1) ?? throw new ScriptArgumentError(1, "function", "nil");
            s.PushObject(new ScriptEnumerator(function));
            return 1;
        });
        vm.CloseModule();
    }

    private static int Start(LuaStack stack, ScriptBehaviour runner, object? wait, int callbackPosition)
    {
        var callback = stack.CheckFunction(callbackPosition);
        Routine routine;
        try
        {
            routine = runner.StartRoutine(WaitThenCall(wait, callback));
        }
        catch
        {
            callback?.Dispose();
            throw;
        }
        stack.PushObject(routine);
        return 1;
    }

    /// <summary>Waits once, then calls the callback; the handle dies here whether the routine ends, fails or is stopped.</summary>
    private static IEnumerator WaitThenCall(object? wait, LuaFunctionRef? callback)
    {
        try
        {
            yield return wait;
            if (callback != null && callback.IsAlive) callback.Call();
        }
        finally
        {
            callback?.Dispose();
        }
    }

    /// <summary>A routine body that calls a script function each step and goes on while it returns true.</summary>
    private sealed class ScriptEnumerator(LuaFunctionRef function) : IEnumerator, IDisposable
    {
        public object? Current => null;

        public bool MoveNext()
        {
            if (!function.IsAlive) return false;
            var call = function.BeginPCall();
            call.PCall();
            var result = call.CheckObject();
            bool more = result is bool flag ? flag : result != null;
            (result as IDisposable)?.Dispose();
            call.EndPCall();
            return more;
        }

        public void Reset() { }

        public void Dispose() => function.Dispose();
    }
}
