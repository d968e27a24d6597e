using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;
using scenelib.TextLayout;
using scenelib.UI;
using RayColor = Raylib_cs.Color;
using Image = scenelib.UI.Image;
using Texture2D = scenelib.Texture2D;

namespace Benchmarks.UI;

/// <summary>
/// A screen of 500 texts of 20 glyphs and 200 images in the real window (run under xvfb-run). What is measured is the
/// submission of one frame's drawing, not its present: each invocation draws into a frame that is opened before the
/// iteration and presented after it, and flushes Raylib's batch to GL, so the virtual display's present (about 2 ms an
/// empty frame, see Present) does not swamp the figure. RawSubmission issues the same quads straight through Raylib's
/// batch and is the baseline (goal: UiSubmission within 1.5 times it); both run in this one process. UiSubmission is a
/// frame where nothing changed (layout stage, then the canvas draw), whose allocation column is the goal of none;
/// ChangedTexts rebuilds 50 of the texts first, with labels made beforehand (goal: nothing allocated).
/// </summary>
[MemoryDiagnoser]
[InProcess]
public class UiScreenBenchmarks
{
    private const int TextCount = 500;
    private const int ImageCount = 200;

    private WindowHost _host = null!;
    private UIRenderer _renderer = null!;
    private readonly List<scenelib.UI.Text> _texts = new();
    private readonly List<(uint Texture, DrawVertex[] Vertices)> _quads = new();
    private readonly string[] _labels = new string[1000];
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Application.TargetFrameRate = 0; // no frame pacing: measure the work, not the wait
        var world = World.Reset();
        _host = new WindowHost("ui benchmark", 1280, 720, world: world);
        _renderer = UIRenderer.Attach(_host.Loop, _host.Device);
        for (int i = 0; i < _labels.Length; i++) _labels[i] = Label(i);
        BuildScreen();
        _host.Step(3);
        CollectQuads();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Detach();
        _host.Dispose();
    }

    [IterationSetup(Targets = [nameof(RawSubmission), nameof(UiSubmission), nameof(ChangedTexts)])]
    public void OpenFrame() => _host.Device.BeginFrame(scenelib.Color.Black);

    [IterationCleanup(Targets = [nameof(RawSubmission), nameof(UiSubmission), nameof(ChangedTexts)])]
    public void PresentFrame() => _host.Device.EndFrame();

    [Benchmark(Baseline = true)]
    public void RawSubmission()
    {
        float height = Raylib.GetScreenHeight();
        foreach (var (texture, v) in _quads)
        {
            Rlgl.SetTexture(texture);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = 0; i < 4; i++)
            {
                Rlgl.Color4ub(v[i].Color.R, v[i].Color.G, v[i].Color.B, v[i].Color.A);
                Rlgl.TexCoord2f(v[i].Uv.X, 1 - v[i].Uv.Y);
                Rlgl.Vertex2f(v[i].Position.X, height - v[i].Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void UiSubmission()
    {
        _renderer.UpdateLayout();
        _renderer.Draw();
        Rlgl.DrawRenderBatchActive();
    }

    [Benchmark]
    public void ChangedTexts()
    {
        _frame++;
        for (int i = 0; i < 50; i++) _texts[(_frame * 50 + i) % TextCount].TextValue = _labels[(_frame * 50 + i) % 1000];
        UiSubmission();
    }

    /// <summary>An empty frame, begun and presented: what the present alone costs under this display.</summary>
    [Benchmark]
    public void Present()
    {
        _host.Device.BeginFrame(scenelib.Color.Black);
        _host.Device.EndFrame();
    }

    private void BuildScreen()
    {
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var font = PackagedFonts.Load("Fonts/msyh") ?? throw new InvalidOperationException("the benchmark needs the installed fonts");
        var texture = new Texture2D(32, 32);
        for (int y = 0; y < 32; y++)
            for (int x = 0; x < 32; x++) texture.SetPixel(x, y, new Color32((byte)(x * 8), (byte)(y * 8), 200, 255));
        texture.Apply();
        var sprite = Sprite.Create(texture, new Rect(0, 0, 32, 32), new Vector2(0.5f, 0.5f));
        for (int i = 0; i < ImageCount; i++)
        {
            var image = Place<Image>(canvas, i % 20 * 64 - 608, i / 20 * 72 - 324, new Vector2(56, 56));
            image.Sprite = sprite;
        }
        for (int i = 0; i < TextCount; i++)
        {
            var text = Place<scenelib.UI.Text>(canvas, i % 5 * 256 - 512, i / 5 * 7 - 350, new Vector2(250, 20));
            text.Font = font;
            text.FontSize = 12;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.TextValue = Label(i);
            _texts.Add(text);
        }
    }

    // Twenty visible glyphs: no spaces.
    private static string Label(int i) => $"Score{i:D4}ABCDEFGHIJK";

    private static T Place<T>(Canvas canvas, float x, float y, Vector2 size) where T : Graphic, new()
    {
        var so = new SceneObject(typeof(T).Name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(canvas.Transform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = new Vector2(x, y);
        return so.AddComponent<T>();
    }

    private void CollectQuads()
    {
        foreach (var graphic in _host.World.Roots[0].GetComponentsInChildren<Graphic>())
        {
            var cache = graphic.ScreenCache;
            uint texture = graphic.MainTexture is { } t ? (uint)t.Upload(_host.Device).Value : Rlgl.GetTextureIdDefault();
            for (int q = 0; q + 3 < cache.Count; q += 4) _quads.Add((texture, cache.Vertices.AsSpan(q, 4).ToArray()));
        }
        int expected = TextCount * 20 + ImageCount;
        if (_quads.Count != expected) throw new InvalidOperationException($"the screen has {_quads.Count} quads, not {expected}");
    }
}
