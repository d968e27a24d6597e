/*
 * Checks the callback types declared inside engine classes, such as Camera.CameraCallback, when
 * script constructors make them. Script functions append what they receive to a global table, the
 * delegates are raised by the engine or called directly, and the table is then read back as one
 * joined string. Some callbacks are subscribed to static engine events and have to be removed
 * again before the state goes away.
 */
using scenelib;

namespace Shell.Tests.Binding;

/// <summary>The engine callback constructors: scripts make the delegates, the engine raises them.</summary>
[Collection(Core.ProcessStateCollection.Name)]
public sealed class EngineCallbackBindingTests
{
    [Fact]
    public void Camera_log_and_canvas_callbacks_made_by_scripts_receive_what_the_engine_passes()
    {
        using var t = new BoundState();
        t.Run("seen = {}");
        var camera = t.Delegate<Camera.CameraCallback>("scenelib.Camera.CameraCallback(function(cam) seen[#seen + 1] = 'camera ' .. cam.depth end)");
        // The text filter keeps other messages logged while the handler is subscribed out of the
        // result. The expected "||" comes from an empty stack argument between the text and the
        // level.
        var log = t.Delegate<Application.LogCallback>("scenelib.Application.LogCallback(function(text, stack, level) if text == 'script sees this' then seen[#seen + 1] = text .. '|' .. stack .. '|' .. tostring(level) end end)");
        var canvases = t.Delegate<Canvas.WillRenderCanvases>("scenelib.Canvas.WillRenderCanvases(function(self) seen[#seen + 1] = 'canvases ' .. self.tag end, { tag = 'self' })");
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.Depth = 3;

        camera(cam);
        // The event is static, so the finally block removes the handler even when logging throws.
        // Otherwise later messages would call into a disposed state.
        Application.LogMessageReceived += log;
        try { Log.Warning("script sees this"); }
        finally { Application.LogMessageReceived -= log; }
        Canvas.WillRender += canvases;
        try { t.Frame(); }
        finally { Canvas.WillRender -= canvases; }

        Assert.Equal("camera 3,script sees this||Warning,canvases self", t.Eval("return table.concat(seen, ',')"));
    }

    [Fact]
    public void A_clip_created_with_script_callbacks_takes_its_samples_from_the_script()
    {
        using var t = new BoundState();
        t.Run("positions = {}");
        var reader = t.Delegate<AudioClip.PCMReaderCallback>("scenelib.AudioClip.PCMReaderCallback(function(data) for i = 0, data.Length - 1 do data[i] = 0.25 end end)");
        var position = t.Delegate<AudioClip.PCMSetPositionCallback>("scenelib.AudioClip.PCMSetPositionCallback(function(p) positions[#positions + 1] = p end)");

        var clip = AudioClip.Create("script tone", 100, 1, 8000, false, reader, position);

        Assert.Equal(0.0, t.Eval("return positions[1]"));
        // Samples are 16 bits wide, so offset 44 + 99 * 2 = 242 is 99 samples past byte 44. The
        // script's 0.25 becomes 0.25 * 32767 = 8191.75, rounded to 8192.
        Assert.Equal((short)Math.Round(0.25 * short.MaxValue), BitConverter.ToInt16(clip.EncodedData, 44 + 99 * 2));
    }

    [Fact]
    public void The_remaining_callback_constructors_make_delegates_of_their_types()
    {
        using var t = new BoundState();
        t.Run("hits = {}");
        t.Delegate<RectTransform.ReapplyDrivenProperties>("scenelib.RectTransform.ReapplyDrivenProperties(function(rt) hits[#hits + 1] = 'driven' end)")(null!);
        t.Delegate<Application.LowMemoryCallback>("scenelib.Application.LowMemoryCallback(function() hits[#hits + 1] = 'low' end)")();
        // An empty id, false and "none" are joined to "falsenone", so each argument shows up in
        // its own place.
        t.Delegate<Application.AdvertisingIdentifierCallback>("scenelib.Application.AdvertisingIdentifierCallback(function(id, on, err) hits[#hits + 1] = id .. tostring(on) .. err end)")("", false, "none");
        Assert.Equal("driven,low,falsenone", t.Eval("return table.concat(hits, ',')"));
    }
}
