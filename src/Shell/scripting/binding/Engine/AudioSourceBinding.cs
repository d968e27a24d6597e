/*
 * Gives scripts control of a sound source: the transport calls, the clip to play and its playback
 * settings. The class derives from AudioBehaviour in the script tree, so it does not bind the
 * shared engine object members here. All variables can be written except isPlaying, which scripts
 * change through Play, Stop, Pause and UnPause.
 */
using scenelib;
using ScriptRuntime;

namespace ScriptBinding.Engine;

/// <summary>scenelib.AudioSource: plays an audio clip.</summary>
internal static class AudioSourceBinding
{
    public static void Register(LuaVm vm)
    {
        var c = ClassBuilder<AudioSource>.Class(vm, typeof(AudioBehaviour));
        c.Method("Play", a => a.Play());
        c.Method("Stop", a => a.Stop());
        c.Method("Pause", a => a.Pause());
        c.Method("UnPause", a => a.UnPause());
        c.Var("clip", a => a.Clip, Arg.Object<AudioClip>(), (a, v) => a.Clip = v);
        c.Var("volume", a => a.Volume, Arg.Float, (a, v) => a.Volume = v);
        c.Var("pitch", a => a.Pitch, Arg.Float, (a, v) => a.Pitch = v);
        c.Var("panStereo", a => a.PanStereo, Arg.Float, (a, v) => a.PanStereo = v);
        c.Var("loop", a => a.Loop, Arg.Bool, (a, v) => a.Loop = v);
        c.Var("mute", a => a.Mute, Arg.Bool, (a, v) => a.Mute = v);
        c.Var("playOnAwake", a => a.PlayOnAwake, Arg.Bool, (a, v) => a.PlayOnAwake = v);
        c.Var("isPlaying", a => a.IsPlaying);
        c.Var("time", a => a.Time, Arg.Float, (a, v) => a.Time = v);
        c.Close();
    }
}
