using Framework.GameCore;
using Framework.GameCore.Utils;
using scenelib;
using ScriptRuntime;
using static ScriptBinding.StackResults;

namespace ScriptBinding.Presentation;

/// <summary>Framework.GameCore.Utils.AudioManager: music and pooled effects, every member static; omitted trailing arguments take the defaults shown.</summary>
internal static class AudioManagerBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AudioManager>.Class(vm, typeof(SceneSingleton<AudioManager>));
        var clip = Arg.Object<AudioClip>();
        var source = Arg.Object<AudioSource>();
        c.Function("DisableFocusWatcher", AudioManager.DisableFocusWatcher);
        c.Function("EnableFocusWatcher", AudioManager.EnableFocusWatcher);
        c.Function("StopAll", AudioManager.StopAll);
        c.Function("UpdateBgmDisable", Arg.Bool, AudioManager.UpdateBgmDisable);
        c.Function("UpdateEffectDisable", Arg.Bool, AudioManager.UpdateEffectDisable);
        c.Function("DisableBgm", Arg.Bool, AudioManager.DisableBgm);
        c.Function("DisableEffect", Arg.Bool, AudioManager.DisableEffect);
        c.Function("ChangeBgmVolume", Arg.Float, AudioManager.ChangeBgmVolume);
        c.Overloaded("PlayBgm", Forms.Static("clip: AudioClip, loop: bool = true, volume: float = 0.25"), s => s.ArgCount is >= 1 and <= 3
            ? NoResult(() => AudioManager.PlayBgm(clip(s, 1)!, s.ArgCount >= 2 ? s.CheckBool(2) : true, s.ArgCount >= 3 ? s.CheckFloat(3) : 0.25f))
            : null);
        c.Function("StopBgm", AudioManager.StopBgm);
        c.Function("PauseBgm", AudioManager.PauseBgm);
        c.Function("ResumeBgm", AudioManager.ResumeBgm);
        c.Function("ChangeEffectVolume", Arg.Float, AudioManager.ChangeEffectVolume);
        c.Function("StopEffect", AudioManager.StopEffect);
        c.Overloaded("PlayEffect", Forms.Static("clip: AudioClip, volume: float = 0.6"), s => s.ArgCount is 1 or 2
            ? NoResult(() => AudioManager.PlayEffect(clip(s, 1)!, s.ArgCount == 2 ? s.CheckFloat(2) : 0.6f))
            : null);
        c.Overloaded("PlayEffectOnTimeClose", Forms.Static(
            "bundleKey: string, audio: AudioClip, volume: float = 0.6, reduceTime: float = 1.2, closeTime: float = 2, audioSource: AudioSource = nil -> AudioSource"), s => s.ArgCount is >= 2 and <= 6
            ? s.Return(AudioManager.PlayEffectOnTimeClose(s.CheckString(1)!, clip(s, 2)!,
                Optional(s, 3, 0.6f), Optional(s, 4, 1.2f), Optional(s, 5, 2.0f), s.ArgCount == 6 ? source(s, 6) : null))
            : null);
        c.Overloaded("PlayEffectLoop", Forms.Static("audio: AudioClip, volume: float, stereoPan: float, audioSource: AudioSource = nil -> AudioSource"), s => s.ArgCount is 3 or 4
            ? s.Return(AudioManager.PlayEffectLoop(clip(s, 1)!, s.CheckFloat(2), s.CheckFloat(3), s.ArgCount == 4 ? source(s, 4) : null))
            : null);
        c.Function("StopEffectLoop", source, audioSource => AudioManager.StopEffectLoop(audioSource!));
        c.Overloaded("PlayBgmOnTimeStart", Forms.Static("audio: AudioClip, volume: float = 0.6, reduceTime: float = 1.2, endTime: float = 2, startTime: float = 0"), s => s.ArgCount is >= 1 and <= 5
            ? NoResult(() => AudioManager.PlayBgmOnTimeStart(clip(s, 1)!, Optional(s, 2, 0.6f), Optional(s, 3, 1.2f), Optional(s, 4, 2.0f), Optional(s, 5, 0f)))
            : null);
        c.Function("StopEffectOnTime", Arg.String, source, (audioName, audioSource) => AudioManager.StopEffectOnTime(audioName!, audioSource!));

        c.Close();
    }

    /// <summary>
    /// Goes by the argument count and not by the value, so a position within the count is read by
    /// CheckFloat and the fallback covers only missing trailing ones. With a count of 3, position 3
    /// is read and position 4 falls back.
    /// </summary>
    private static float Optional(LuaStack s, int position, float fallback) => s.ArgCount >= position ? s.CheckFloat(position) : fallback;
}
