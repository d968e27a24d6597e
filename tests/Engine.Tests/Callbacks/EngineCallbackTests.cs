using System.Buffers.Binary;
using System.Numerics;
using Engine.Tests.Audio;
using Engine.Tests.Core;
using Engine.Tests.UI;
using scenelib;
using scenelib.UI;

namespace Engine.Tests.Callbacks;

public sealed class EngineCallbackTests
{
    [Fact]
    public void Canvas_and_camera_callbacks_run_each_frame_in_order_around_the_draws_and_a_throwing_handler_spoils_nothing()
    {
        var ui = new UiFixture();
        scenelib.EffectsRenderer.Attach(ui.Host.Loop, ui.Host.Device);
        var cameraObject = new SceneObject("cam") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        var journal = new List<string>();
        Canvas.WillRenderCanvases willRender = () => journal.Add("canvases");
        Canvas.WillRenderCanvases faulty = () => throw new InvalidOperationException("handler fault");
        Camera.CameraCallback preCull = c => journal.Add("cull " + (c == camera));
        Camera.CameraCallback preRender = c => journal.Add("pre " + (c == camera));
        Camera.CameraCallback postRender = c => journal.Add("post " + (c == camera));
        ui.Host.Loop.DrawStage.Add(() => journal.Add("draw stage"));
        Canvas.WillRender += faulty;
        Canvas.WillRender += willRender;
        Camera.OnPreCull += preCull;
        Camera.OnPreRender += preRender;
        Camera.OnPostRender += postRender;
        try
        {
            ui.Frame();
        }
        finally
        {
            Canvas.WillRender -= faulty;
            Canvas.WillRender -= willRender;
            Camera.OnPreCull -= preCull;
            Camera.OnPreRender -= preRender;
            Camera.OnPostRender -= postRender;
            Log.RemoveSink(ui.Log);
        }

        Assert.Equal(["canvases", "cull True", "pre True", "post True", "draw stage"], journal);
        Assert.True(ui.Log.Contains("handler fault", LogLevel.Error));
    }

    [Fact]
    public void A_layout_rebuild_tells_the_root_whose_driven_properties_were_reapplied()
    {
        var ui = new UiFixture();
        var canvas = ui.Canvas();
        var group = UiFixture.Rect(canvas, "row", Vector2.Zero, new Vector2(200, 50));
        group.SceneObject.AddComponent<HorizontalLayoutGroup>();
        UiFixture.Rect(group, "a", Vector2.Zero, new Vector2(10, 10));
        var seen = new List<RectTransform>();
        RectTransform.ReapplyDrivenProperties handler = seen.Add;
        RectTransform.DrivenPropertiesReapplied += handler;
        try { LayoutRebuilder.ForceRebuildLayoutImmediate(group); }
        finally
        {
            RectTransform.DrivenPropertiesReapplied -= handler;
            Log.RemoveSink(ui.Log);
        }
        Assert.Equal([group], seen);
    }

    [Fact]
    public void The_log_callback_gets_every_line_once_even_when_its_handler_logs()
    {
        var lines = new List<(string, string, LogLevel)>();
        Application.LogCallback handler = (text, stack, level) =>
        {
            lines.Add((text, stack, level));
            Log.Info("from the handler");
        };
        Application.LogMessageReceived += handler;
        try
        {
            Log.Warning("careful");
            Log.Error("broken");
        }
        finally { Application.LogMessageReceived -= handler; }
        Log.Info("after removal");

        Assert.Equal([("careful", "", LogLevel.Warning), ("broken", "", LogLevel.Error)], lines);
    }

    [Fact]
    public void Low_memory_and_advertising_answers_arrive_on_the_main_thread_in_a_later_frame()
    {
        var engine = new EngineFixture();
        var journal = new List<string>();
        Application.LowMemoryCallback low = () => journal.Add("low on " + Environment.CurrentManagedThreadId);
        Application.LowMemory += low;
        try
        {
            var other = new Thread(Application.NotifyLowMemory);
            other.Start();
            other.Join();
            Assert.False(Application.RequestAdvertisingIdentifierAsync((id, tracking, error) => journal.Add($"id '{id}' {tracking} {error}")));
            Assert.Empty(journal);
            engine.Frames(1);
        }
        finally
        {
            Application.LowMemory -= low;
            Log.RemoveSink(engine.Log);
        }
        Assert.Equal(["low on " + Environment.CurrentManagedThreadId, "id '' False no advertising identifier on this platform"], journal);
    }

    [Fact]
    public void The_memory_watch_reports_once_per_episode_of_high_load()
    {
        var watch = LowMemoryWatch.Start();
        Assert.Equal([false, true, false, false, true], new[] { (50L, 100L), (100L, 100L), (120L, 100L), (10L, 100L), (200L, 100L) }
            .Select(r => watch.Observe(r.Item1, r.Item2)).ToArray());
        Assert.False(watch.Observe(10, 0));
    }

    [Fact]
    public void A_clip_made_from_callbacks_reads_its_samples_through_them_from_position_zero_and_plays()
    {
        using var audio = new AudioFixture();
        var calls = new List<string>();
        int next = 0;
        var clip = AudioClip.Create("tone", 5000, 2, 8000, stream: false,
            data =>
            {
                calls.Add("read " + data.Length);
                for (int i = 0; i < data.Length; i++) data[i] = (next++ % 2 == 0) ? 0.5f : 2f;
            },
            position => calls.Add("position " + position));

        Assert.Equal(["position 0", "read 8192", "read 1808"], calls);
        Assert.Equal(AudioFormat.Wav, clip.Format);
        Assert.Equal(5000 / 8000f, clip.Length, 4);
        Assert.Equal((5000, 2, 8000), (clip.Samples, clip.Channels, clip.Frequency));
        var pcm = clip.EncodedData.AsSpan(44);
        Assert.Equal(10000 * 2, pcm.Length);
        Assert.Equal((short)Math.Round(0.5 * short.MaxValue), BinaryPrimitives.ReadInt16LittleEndian(pcm));
        Assert.Equal(short.MaxValue, BinaryPrimitives.ReadInt16LittleEndian(pcm[2..]));

        var source = audio.Source();
        source.Clip = clip;
        source.Play();
        Assert.Equal(1, audio.Device.PlayingCount(clip));
    }

    [Theory]
    [InlineData(0, 1, 8000)]
    [InlineData(10, 0, 8000)]
    [InlineData(10, 9, 8000)]
    [InlineData(10, 1, 0)]
    [InlineData(int.MaxValue, 8, 8000)]
    public void A_clip_of_impossible_shape_is_refused(int samples, int channels, int frequency)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", samples, channels, frequency, false));
    }
}
