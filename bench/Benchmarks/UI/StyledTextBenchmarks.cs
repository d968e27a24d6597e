using System.Numerics;
using BenchmarkDotNet.Attributes;
using Framework.GameCore.StyledText;
using Framework.GameCore.TextEffects;
using scenelib;
using scenelib.Hosting;
using scenelib.Rendering;
using scenelib.TextLayout;
using scenelib.UI;

namespace Benchmarks.UI;

/// <summary>
/// A screen of 300 texts of 16 glyphs, every text rebuilt and redrawn each frame, in the real window (run under
/// xvfb-run; on a machine without a GPU, Mesa's software GL runs the shaders on the CPU too) and on the headless
/// recording device, which shows the CPU side alone. PlainTexts is the baseline; GradientAndShaderOutline gives each text a two-colour gradient and the shader
/// outline (text shader, one widened quad a glyph); GradientAndVertexOutline the same gradient with the four-copy
/// outline; PresetOutlineAndShadow the styled text's own outline and shadow passes. The goal: effects within twice
/// the plain frame. StyledUnchanged draws the shader-outline screen with nothing changed: the goal is no allocation.
/// </summary>
[MemoryDiagnoser]
public class StyledTextBenchmarks
{
    private const int TextCount = 300;

    private IRenderDevice _device = null!;
    private EngineLoop _loop = null!;
    private IDisposable? _window;
    private Action<int> _step = null!;
    private UIRenderer _renderer = null!;
    private readonly List<Text> _texts = new();

    [GlobalSetup(Targets = [nameof(PlainTexts)])]
    public void SetupPlain() => Setup<Text>(_ => { });

    [GlobalSetup(Targets = [nameof(GradientAndShaderOutline), nameof(StyledUnchanged)])]
    public void SetupShader() => Setup<Text>(t => Effect(t, shader: true));

    [GlobalSetup(Targets = [nameof(GradientAndVertexOutline)])]
    public void SetupVertex() => Setup<Text>(t => Effect(t, shader: false));

    [GlobalSetup(Targets = [nameof(PresetOutlineAndShadow)])]
    public void SetupPreset() => Setup<TextPlus>(t =>
    {
        var plus = (TextPlus)t;
        plus.TextOutlineHandler.UseOutline = true;
        plus.TextShadowHandler.UseShadow = true;
    });

    [Params("window", "headless")]
    public string Device { get; set; } = "window";

    [GlobalCleanup]
    public void Cleanup()
    {
        _renderer.Detach();
        _window?.Dispose();
    }

    private void Setup<T>(Action<Text> style) where T : Text, new()
    {
        Application.TargetFrameRate = 0; // no frame pacing: measure the work, not the wait
        var world = World.Reset();
        if (Device == "window")
        {
            var window = new WindowHost("styled text benchmark", 1280, 720, world: world);
            (_device, _loop, _window, _step) = (window.Device, window.Loop, window, window.Step);
        }
        else
        {
            var headless = new HeadlessHost(1280, 720, world: world);
            (_device, _loop, _step) = (headless.Device, headless.Loop, headless.Step);
        }
        _renderer = UIRenderer.Attach(_loop, _device);
        var font = PackagedFonts.Load("Fonts/msyh") ?? throw new InvalidOperationException("the benchmark needs the installed fonts");
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        for (int i = 0; i < TextCount; i++)
        {
            var rt = new SceneObject("Text").AddComponent<RectTransform>();
            rt.SetParent(canvas.Transform, false);
            rt.SizeDelta = new Vector2(250, 24);
            rt.AnchoredPosition = new Vector2(i % 5 * 256 - 512, i / 5 * 11 - 330);
            var text = rt.SceneObject.AddComponent<T>();
            text.Font = font;
            text.FontSize = 14;
            text.HorizontalOverflow = HorizontalWrapMode.Overflow;
            text.TextValue = $"Styled{i:D4}ABCDEF";
            style(text);
            _texts.Add(text);
        }
        _step(3);
    }

    [Benchmark(Baseline = true)]
    public void PlainTexts() => Rebuilt();

    [Benchmark]
    public void GradientAndShaderOutline() => Rebuilt();

    [Benchmark]
    public void GradientAndVertexOutline() => Rebuilt();

    [Benchmark]
    public void PresetOutlineAndShadow() => Rebuilt();

    [Benchmark]
    public void StyledUnchanged() => Frame();

    private void Rebuilt()
    {
        foreach (var text in _texts) text.SetVerticesDirty();
        Frame();
    }

    private void Frame()
    {
        _renderer.UpdateLayout();
        _device.BeginFrame(scenelib.Color.Black);
        _renderer.Draw();
        _device.EndFrame();
    }

    private static void Effect(Text text, bool shader)
    {
        var effect = text.SceneObject.AddComponent<TextEffect>();
        effect.SetTopColor(scenelib.Color.Red);
        effect.SetBottomColor(scenelib.Color.Blue);
        effect.SetOutLineColor(scenelib.Color.Black);
        effect.SetOutLineWidth(2);
        effect.SetEnableOutline(true);
        if (shader) effect.SetShaderOutLine(true);
    }
}
