using System.Numerics;
using BenchmarkDotNet.Attributes;
using scenelib;
using scenelib.UI;
using ScriptRuntime;
using ScriptRuntime.Loading;
using Text = scenelib.UI.Text;

namespace Benchmarks.Scripting;

/// <summary>
/// The work of one game frame driven from a script: a Lua Update moves 1,000 scene objects (position and rotation),
/// changes the text of 50 of them and the colour of 100 images, all through the binding. CSharpFrame does the same
/// work from C# and is the baseline (goal: the Lua frame at most 3x it, no managed allocation beyond the new texts).
/// The Lua frame runs with each set of the state's guards; the app's is the ceiling and the watch.
/// </summary>
[MemoryDiagnoser]
public class ScriptFrameBenchmarks
{
    private const int ObjectCount = 1000;
    private const int TextCount = 50;
    private const int ImageCount = 100;

    private ScriptFileLoader _loader = null!;
    private LuaVm _vm = null!;
    private LuaFunctionRef _update = null!;
    private readonly Transform[] _transforms = new Transform[ObjectCount];
    private readonly Text[] _texts = new Text[TextCount];
    private readonly Image[] _images = new Image[ImageCount];
    /// <summary>
    /// Built once so that the C# frame makes no strings; the script builds the same 60 labels for
    /// itself, and both index them with frame % 60.
    /// </summary>
    private readonly string[] _labels = new string[60];
    private int _frame;

    [Params(ScriptGuards.None, ScriptGuards.Ceiling, ScriptGuards.CeilingAndWatch)]
    public ScriptGuards Guards { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        World.Reset();
        _loader = new ScriptFileLoader();
        _vm = ScriptStates.Bound(_loader);
        ScriptStates.Guard(_vm, Guards);

        var canvas = new SceneObject("canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < ObjectCount; i++)
        {
            var item = new SceneObject("item" + i);
            item.AddComponent<RectTransform>();
            item.Transform.SetParent(canvas.Transform, false);
            _transforms[i] = item.Transform;
            if (i < TextCount) _texts[i] = item.AddComponent<Text>();
            else if (i < TextCount + ImageCount) _images[i - TextCount] = item.AddComponent<Image>();
        }
        for (int i = 0; i < _labels.Length; i++) _labels[i] = "score " + i;

        _update = (LuaFunctionRef)_vm.Evaluate($$"""
            local canvas = scenelib.SceneObject.Find('canvas').transform
            local transforms, texts, images = {}, {}, {}
            for i = 0, {{ObjectCount - 1}} do
              local t = canvas:GetChild(i)
              transforms[i + 1] = t
              if i < {{TextCount}} then texts[#texts + 1] = t:GetComponent('Text')
              elseif i < {{TextCount + ImageCount}} then images[#images + 1] = t:GetComponent('Image') end
            end
            local labels = {}
            for i = 0, 59 do labels[i] = 'score ' .. i end
            return function(frame)
              local x = frame % 100
              for i = 1, #transforms do
                local t = transforms[i]
                t.localPosition = Vector3.New(x + i, i, 0)
                t.localEulerAngles = Vector3.New(0, 0, x + i)
              end
              local label = labels[frame % 60]
              for i = 1, #texts do texts[i].text = label end
              local c = Color.New(x / 100, 0.5, 1 - x / 100, 1)
              for i = 1, #images do images[i].color = c end
            end
            """)!;
    }

    /// <summary>
    /// The function handle belongs to the VM, so it is released first, and the loader the VM was
    /// built with goes last.
    /// </summary>
    [GlobalCleanup]
    public void Cleanup()
    {
        _update.Dispose();
        _vm.Dispose();
        _loader.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void CSharpFrame()
    {
        int frame = ++_frame;
        float x = frame % 100;
        for (int i = 0; i < _transforms.Length; i++)
        {
            var t = _transforms[i];
            // The + 1 matches Lua's indexes, which start at 1: in frame 107, x is 7 and the first
            // object goes to (8, 1, 0) on both sides.
            t.LocalPosition = new Vector3(x + i + 1, i + 1, 0);
            t.LocalEulerAngles = new Vector3(0, 0, x + i + 1);
        }
        // Successive frames pick different labels, so each frame really changes the texts: frame
        // 61 shows "score 1", frame 62 "score 2".
        var label = _labels[frame % 60];
        foreach (var text in _texts) text.TextValue = label;
        // Red rises as blue falls over 100 frames: x = 25 gives (0.25, 0.5, 0.75, 1).
        var c = new scenelib.Color(x / 100, 0.5f, 1 - x / 100, 1);
        foreach (var image in _images) image.Color = c;
    }

    [Benchmark]
    public void LuaFrame() => _update.Call(++_frame);
}
