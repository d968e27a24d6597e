/*
 * Checks the audio manager, the circle outline and the hollow-out mask through their script names.
 * The constructor installs a recording audio device and then opens the state, and each test plays
 * a clip or shapes a component from a script. Sound is judged by the state of the last voice on
 * the device, with frames moving the fades along. Dispose removes the audio manager and puts a
 * silent device in place, since the output is shared by the process.
 */
using System.Numerics;
using Framework.GameCore.Utils;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using Shell.Tests.Core;

namespace Shell.Tests.Binding;

/// <summary>Scripts reach the audio manager, the outline effects and the hollow-out mask by their script names.</summary>
[Collection(ProcessStateCollection.Name)]
public sealed class PresentationScriptTests : IDisposable
{
    private const string Audio = "Framework.GameCore.Utils.AudioManager";

    private readonly RecordingAudioDevice _device = new();
    private readonly BoundState _t;
    /// <summary>
    /// 8000 * 60 samples at 8000 a second last 60 s, far longer than a test plays, so a voice that
    /// stops was stopped by the manager.
    /// </summary>
    private readonly AudioClip _clip = AudioClip.Create("music", 8000 * 60, 1, 8000, false);

    public PresentationScriptTests()
    {
        AudioOutput.Use(_device);
        _t = new BoundState();
    }

    public void Dispose()
    {
        // The outline test may never bring a manager to life, so Instance is read only when there
        // is one. It is destroyed while the state is still open.
        if (AudioManager.HasInstance()) scenelib.Object.DestroyImmediate(AudioManager.Instance!.SceneObject);
        _t.Dispose();
        AudioOutput.Use(new SilentAudioDevice());
    }

    /// <summary>Runs a script function body with the clip as its argument <c>clip</c>.</summary>
    private void WithClip(string body)
    {
        // The body is wrapped in a function because the clip is a host object and can't be written
        // into script text. The reference is released after the call, so bodies keep results in
        // globals such as source.
        using var f = (LuaFunctionRef)_t.Eval($"return function(clip) {body} end")!;
        f.Call(_clip);
    }

    /// <summary>
    /// The newest voice is the one the latest call started; Last throws if nothing has been played.
    /// </summary>
    private RecordingAudioDevice.RecordedVoice Voice() => _device.Voices.Last();

    /// <summary>
    /// The first two rows leave arguments out: looping falls back to true and volume to 0.25. The
    /// third gives both, so the defaults must give way.
    /// </summary>
    public static TheoryData<string, bool, float> MusicCalls => new()
    {
        { "PlayBgm(clip)", true, 0.25f },
        { "PlayBgm(clip, false)", false, 0.25f },
        { "PlayBgm(clip, false, 0.9)", false, 0.9f },
    };

    [Theory]
    [MemberData(nameof(MusicCalls))]
    public void Omitted_music_arguments_take_their_defaults(string call, bool loops, float volume)
    {
        WithClip($"{Audio}.{call}");
        Assert.Equal((true, loops, volume), (Voice().IsPlaying, Voice().Looping, Voice().CurrentVolume));
    }

    [Fact]
    public void A_timed_effect_from_a_script_fades_on_the_default_times_and_returns_its_source()
    {
        WithClip($"source = {Audio}.PlayEffectOnTimeClose('hit', clip)");
        Assert.IsType<AudioSource>(_t.Eval("return source"));
        Assert.Equal(0.6f, Voice().CurrentVolume);
        _t.Frame(66); // 1.1 s at 1/60 s a frame: still before the fade
        Assert.Equal(0.6f, Voice().CurrentVolume);
        // Together with the 66 frames above this makes 126, or 2.1 s, by which time the default
        // wait and fade are over.
        _t.Frame(60);
        Assert.False(Voice().IsPlaying);
    }

    [Fact]
    public void Music_started_part_way_in_from_a_script_uses_the_default_times()
    {
        WithClip($"{Audio}.PlayBgmOnTimeStart(clip, 0.5)");
        // The voice starts at once but silent, so the fade-in changes only the volume and not the
        // moment of starting.
        Assert.Equal((true, 0f), (Voice().IsPlaying, Voice().Time));
        _t.Frame(66);
        Assert.Equal(0f, Voice().CurrentVolume);
        // The volume is still 0 after 1.1 s and has reached the requested 0.5 after 2.1 s.
        _t.Frame(60);
        Assert.Equal(0.5f, Voice().CurrentVolume, 3);
    }

    [Fact]
    public void Wrong_argument_counts_raise_the_invalid_arguments_error_with_the_full_host_name()
    {
        Assert.Contains($"invalid arguments to method: {Audio}.PlayBgm", _t.Fail($"{Audio}.PlayBgm()").Message);
        Assert.Contains($"invalid arguments to method: {Audio}.PlayEffectLoop", _t.Fail($"{Audio}.PlayEffectLoop(nil, 1)").Message);
        // This class has no namespace in its message, unlike the audio manager with its full name.
        Assert.Contains("invalid arguments to method: CircleOutline.InstantiateToSceneObject", _t.Fail("""
            local o = scenelib.SceneObject.New('label'):AddComponent('CircleOutline')
            o:InstantiateToSceneObject(Vector3.zero)
            """).Message);
    }

    [Fact]
    public void Scripts_shape_a_circle_outline_and_point_a_mask_at_a_target()
    {
        _t.Run("""
            local obj = scenelib.SceneObject.New('label')
            obj:AddComponent('RectTransform')
            outline = obj:AddComponent('CircleOutline')
            outline.circleCount = 0
            outline.firstSample = 6
            outline:SetCircleOutlineColor(Color.red)
            """);
        var outline = (CircleOutline)_t.Eval("return outline")!;
        // The circle count of 0 was raised to 1, the sample count is kept as set, and the
        // increment of 2 is the default that the script left alone.
        Assert.Equal((1, 6, 2), (outline.circleCount, outline.firstSample, outline.sampleIncrement));
        Assert.Equal(Color.Red, outline.EffectColor);

        var list = new List<UIVertex> { UIVertex.Simple, UIVertex.Simple, UIVertex.Simple };
        using (var f = (LuaFunctionRef)_t.Eval("return function(list) outline:ModifyVertices(list) end")!) f.Call(list);
        // One circle of 6 samples adds six copies to the original, so 3 vertices become 3 * 7 = 21
        // in the same list.
        Assert.Equal(3 * 7, list.Count);

        // Nothing is asserted: the calls must merely run without a script error, including
        // SetTargetRectFunc with no argument.
        _t.Run("""
            local mask = scenelib.SceneObject.New('mask'):AddComponent('HollowOutMask')
            local target = scenelib.SceneObject.New('target'):AddComponent('RectTransform')
            mask:SetTarget(target)
            mask:SetTargetRectTransform(Vector3.zero, Vector2.zero)
            mask:SetTargetRectFunc()
            """);
    }
}
