/*
 * Gives scripts the animator: its parameters, its playback and the shell's extra queries. Register
 * builds the class on one Lua state, and its lambdas run later, once for each script call.
 * Parameter accessors exist in two forms, by name or by integer id, which share one script name
 * and are told apart at call time from the argument count and the type in slot 2. Register must
 * add every member, the ExtensionMethods group included, before it closes the builder.
 */
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>scenelib.Animator: runs a state machine of animations driven by parameters.</summary>
internal static class AnimatorBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<Animator>.Class(vm, typeof(ScriptBehaviour));
        // Called without an object, so the name is the first argument; the integer it returns can
        // be passed to the id forms below.
        c.Function("StringToHash", Arg.String, name => Animator.StringToHash(name!));
        c.Method("Rebind", a => a.Rebind());
        // The count includes the object: SetFloat("speed", 0.5) arrives as 3, with the name in
        // slot 2 and the value in slot 3. Any other count gives null, no form. A string in slot 2
        // picks the name form, and everything else goes to CheckInt, so that call is what judges
        // an unsuitable type. The accessors below follow the same pattern.
        c.Overloaded("SetFloat", Forms.Method("name: string, value: float", "id: int, value: float"), s => s.ArgCount != 3 ? null : s.IsString(2)
            ? NoResult(() => Self(s, "SetFloat").SetFloat(s.CheckString(2)!, s.CheckFloat(3)))
            : NoResult(() => Self(s, "SetFloat").SetFloat(s.CheckInt(2), s.CheckFloat(3))));
        c.Overloaded("GetFloat", Forms.Method("name: string -> float", "id: int -> float"), s => s.ArgCount != 2 ? null : s.IsString(2)
            ? s.Return(Self(s, "GetFloat").GetFloat(s.CheckString(2)!))
            : s.Return(Self(s, "GetFloat").GetFloat(s.CheckInt(2))));
        c.Overloaded("SetInteger", Forms.Method("name: string, value: int", "id: int, value: int"), s => s.ArgCount != 3 ? null : s.IsString(2)
            ? NoResult(() => Self(s, "SetInteger").SetInteger(s.CheckString(2)!, s.CheckInt(3)))
            : NoResult(() => Self(s, "SetInteger").SetInteger(s.CheckInt(2), s.CheckInt(3))));
        c.Overloaded("GetInteger", Forms.Method("name: string -> int", "id: int -> int"), s => s.ArgCount != 2 ? null : s.IsString(2)
            ? s.Return(Self(s, "GetInteger").GetInteger(s.CheckString(2)!))
            : s.Return(Self(s, "GetInteger").GetInteger(s.CheckInt(2))));
        c.Overloaded("SetBool", Forms.Method("name: string, value: bool", "id: int, value: bool"), s => s.ArgCount != 3 ? null : s.IsString(2)
            ? NoResult(() => Self(s, "SetBool").SetBool(s.CheckString(2)!, s.CheckBool(3)))
            : NoResult(() => Self(s, "SetBool").SetBool(s.CheckInt(2), s.CheckBool(3))));
        c.Overloaded("GetBool", Forms.Method("name: string -> bool", "id: int -> bool"), s => s.ArgCount != 2 ? null : s.IsString(2)
            ? s.Return(Self(s, "GetBool").GetBool(s.CheckString(2)!))
            : s.Return(Self(s, "GetBool").GetBool(s.CheckInt(2))));
        c.Overloaded("SetTrigger", Forms.Method("name: string", "id: int"), s => s.ArgCount != 2 ? null : s.IsString(2)
            ? NoResult(() => Self(s, "SetTrigger").SetTrigger(s.CheckString(2)!))
            : NoResult(() => Self(s, "SetTrigger").SetTrigger(s.CheckInt(2))));
        c.Overloaded("ResetTrigger", Forms.Method("name: string", "id: int"), s => s.ArgCount != 2 ? null : s.IsString(2)
            ? NoResult(() => Self(s, "ResetTrigger").ResetTrigger(s.CheckString(2)!))
            : NoResult(() => Self(s, "ResetTrigger").ResetTrigger(s.CheckInt(2))));
        // Arguments are positional, so a start time can only be given together with a layer: 4
        // means object, state, layer and time. The shorter forms call shorter engine overloads,
        // which keeps the defaults in the engine.
        c.Overloaded("Play", Forms.Method("stateName: string, layer: int = -1, normalizedTime: float = current"), s =>
 s.ArgCount switch
        {
            2 => NoResult(() => Self(s, "Play").Play(s.CheckString(2)!)),
            3 => NoResult(() => Self(s, "Play").Play(s.CheckString(2)!, s.CheckInt(3))),
            4 => NoResult(() => Self(s, "Play").Play(s.CheckString(2)!, s.CheckInt(3), s.CheckFloat(4))),
            _ => null,
        });
        c.Var("speed", a => a.Speed, Arg.Float, (a, v) => a.Speed = v);
        c.Var("layerCount", a => a.LayerCount);
        ExtensionMethods.BindAnimator(c);
        c.Close();
    }

    /// <summary>
    /// Reads the object in slot 1; callers pass the script name of the member they serve, so keep
    /// the two in step.
    /// </summary>
    private static Animator Self(LuaStack s, string member) => ClassBuilder<Animator>.Self(s, member);
}
