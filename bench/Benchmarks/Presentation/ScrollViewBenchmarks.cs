using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using scenelib;
using scenelib.Hosting;
using scenelib.UI;
using ScriptRuntime;
using ScriptRuntime.Loading;

namespace Benchmarks.Presentation;

/// <summary>
/// A recycling list of 10,000 items of 30 units in a 300-unit viewport (11 item objects), one headless frame with
/// the UI renderer attached. ScrollScreenPerFrame moves the content one full screen every frame, so every item object
/// is placed again and announced each frame (back to the top at the end); with Script set, a Lua function fills each
/// item as the game's scripts do (it counts the calls). StillFrame is the baseline, the same screen with nothing
/// moving. Goals: under 1 ms a frame and no allocation per frame once warm.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class ScrollViewBenchmarks
{
    private const int ItemCount = 10_000;
    private const float ItemHeight = 30, ViewHeight = 300;

    private HeadlessHost _host = null!;
    private UIRenderer _renderer = null!;
    private ScrollView _view = null!;
    private RectTransform _content = null!;
    private int _shown;
    private ScriptFileLoader? _loader;
    private LuaVm? _vm;

    [Params(false, true)]
    public bool Script { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(400, 400, new FakeClock(1.0 / 60), World.Reset());
        _renderer = UIRenderer.Attach(_host.Loop, _host.Device);
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var view = Rect(canvas, "view", new(200, ViewHeight));
        _view = view.SceneObject.AddComponent<ScrollView>();
        var viewport = Rect(view, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.SceneObject.AddComponent<RectMask>();
        _content = Rect(viewport, "Content", Vector2.Zero);
        var item = Rect(_content, "Item", new(200, ItemHeight));
        item.SceneObject.AddComponent<Image>();
        _view.Content = _content;
        _view.Prefab = item;
        _view.Inertia = false;
        _view.OnItemRender.AddListener((_, _) => _shown++);
        LuaFunctionRef? fill = null;
        if (Script)
        {
            _loader = new ScriptFileLoader();
            _vm = ScriptStates.Bound(_loader);
            fill = (LuaFunctionRef)_vm.Evaluate("filled = 0 return function(item, index) filled = filled + 1 end", "=bench")!;
        }
        _view.Initialized(ItemCount, Vector2.Zero, fill);
        _host.Step(3);
        if (!_view.HasInit) throw new InvalidOperationException("the list was not built");
        for (int i = 0; i < 400; i++) ScrollScreenPerFrame(); // warm: every path taken, pools filled
        // Each screen-sized move places every item object again but the one whose index both windows share.
        if (_shown < 400 * (_view.MaxInit - 1)) throw new InvalidOperationException($"only {_shown} items placed while warming");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Detach();
        scenelib.Object.DestroyImmediate(_view.SceneObject);
        _vm?.Dispose();
        _loader?.Dispose();
    }

    [Benchmark]
    public void ScrollScreenPerFrame()
    {
        var p = _content.AnchoredPosition;
        p.Y += ViewHeight;
        if (p.Y > ItemCount * ItemHeight - ViewHeight) p.Y = 0;
        _content.AnchoredPosition = p;
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void StillFrame() => _host.Step();

    private static RectTransform Rect(Component parent, string name, Vector2 size)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent.Transform, false);
        rt.SizeDelta = size;
        return rt;
    }
}
