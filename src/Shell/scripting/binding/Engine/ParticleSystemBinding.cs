/*
 * Puts particle playback, state and settings within reach of Lua through two entry points.
 * Register binds the component itself, whose main and velocityOverLifetime variables hand out
 * module objects. RegisterNested binds the types of those modules and the gradient value that
 * startColor takes, so a script needs both registrations to get from a system to a setting such as
 * duration.
 */
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Engine;

/// <summary>scenelib.ParticleSystem and, in its table, the main module, the velocity module and the gradient value.</summary>
internal static class ParticleSystemBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<ParticleSystem>.Class(vm, typeof(ScriptBehaviour));
        // The receiver counts as argument 1, so Play() from a script arrives with a count of 1,
        // and Play(false) with a count of 2 and its flag at index 2. An omitted flag picks the
        // shorter overload, which leaves the default to ParticleSystem; any other count yields
        // null, meaning that no form fits.
        c.Overloaded("Play", Forms.Method("withChildren: bool = true"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "Play").Play()),
            2 => NoResult(() => Self(s, "Play").Play(s.CheckBool(2))),
            _ => null,
        });
        // The flags are positional: clear can only be given after withChildren, as in Stop(true,
        // true), which arrives with a count of 3.
        c.Overloaded("Stop", Forms.Method("withChildren: bool = true, clear: bool = false"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "Stop").Stop()),
            2 => NoResult(() => Self(s, "Stop").Stop(s.CheckBool(2))),
            3 => NoResult(() => Self(s, "Stop").Stop(s.CheckBool(2), s.CheckBool(3))),
            _ => null,
        });
        c.Overloaded("Pause", Forms.Method("withChildren: bool = true"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "Pause").Pause()),
            2 => NoResult(() => Self(s, "Pause").Pause(s.CheckBool(2))),
            _ => null,
        });
        c.Overloaded("Clear", Forms.Method("withChildren: bool = true"), s => s.ArgCount switch
        {
            1 => NoResult(() => Self(s, "Clear").Clear()),
            2 => NoResult(() => Self(s, "Clear").Clear(s.CheckBool(2))),
            _ => null,
        });
        c.Method("Emit", Arg.Int, (p, count) => p.Emit(count));

        // Getter only: scripts change settings through the module's own variables and can't assign
        // a whole module.
        c.Var("main", p => p.Main);
        c.Var("velocityOverLifetime", p => p.VelocityOverLifetime);
        c.Var("particleCount", p => p.ParticleCount);
        c.Var("time", p => p.Time);
        c.Var("isPlaying", p => p.IsPlaying);
        c.Var("isPaused", p => p.IsPaused);
        c.Var("isEmitting", p => p.IsEmitting);
        c.Var("isStopped", p => p.IsStopped);
        // Adds further members to the same builder, so it has to run before Close.
        ExtensionMethods.BindParticleSystem(c);
        c.Close();
    }

    public static void RegisterNested(LuaVm vm)
    {
        var main = ClassBuilder<ParticleSystem.MainModule>.Class(vm, null);
        main.Var("duration", m => m.Duration, Arg.Float, (m, v) => m.Duration = v);
        main.Var("loop", m => m.Loop, Arg.Bool, (m, v) => m.Loop = v);
        main.Var("startDelay", m => m.StartDelay, Arg.Float, (m, v) => m.StartDelay = v);
        main.Var("startColor", m => m.StartColor, Arg.Value<MinMaxGradient>(), (m, v) => m.StartColor = v);
        main.Var("gravityModifier", m => m.GravityModifier, Arg.Float, (m, v) => m.GravityModifier = v);
        main.Var("simulationSpeed", m => m.SimulationSpeed, Arg.Float, (m, v) => m.SimulationSpeed = v);
        main.Var("playOnAwake", m => m.PlayOnAwake, Arg.Bool, (m, v) => m.PlayOnAwake = v);
        main.Var("maxParticles", m => m.MaxParticles, Arg.Int, (m, v) => m.MaxParticles = v);
        main.Close();

        var velocity = ClassBuilder<ParticleSystem.VelocityOverLifetimeModule>.Class(vm, null);
        velocity.Var("enabled", v => v.Enabled, Arg.Bool, (v, on) => v.Enabled = on);
        velocity.Var("speedModifier", v => v.SpeedModifier, Arg.Float, (v, x) => v.SpeedModifier = x);
        velocity.Close();

        // Registered without members: scripts can hold such a value and pass it to startColor, but
        // not look inside it.
        ClassBuilder<MinMaxGradient>.Class(vm, null).Close();
    }

    /// <summary>
    /// Overloaded forms work on the raw stack and get no typed receiver as Method lambdas do, so
    /// they fetch it here, passing the name of the member being called.
    /// </summary>
    private static ParticleSystem Self(LuaStack s, string member) => ClassBuilder<ParticleSystem>.Self(s, member);
}
