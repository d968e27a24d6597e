using System.Numerics;
using scenelib.Rendering;

namespace scenelib.UI;

/// <summary>
/// Brings the canvases of the loop's world up to date in the layout stage (scalers, root rectangles, dirty layouts and
/// meshes) and draws them in the draw stage: canvases in ascending sort order (ties in creation order), each one's
/// graphics depth first in hierarchy order, with canvas-group alpha, rectangular masks as scissor rectangles, each
/// graphic drawn by its material's shader with the extra vertex channels of its nearest canvas, and consecutive
/// graphics that share a texture, a shader and a scissor rectangle merged into one draw call (as long as the devices can
/// index it as it is).
/// </summary>
public sealed class UIRenderer
{
    private readonly EngineLoop _loop;
    private readonly IRenderDevice _device;
    private readonly Action _layout;
    private readonly Action _draw;
    private readonly List<Canvas> _order = new();
    private DrawVertex[] _vertices = new DrawVertex[4096];
    private int[] _indices = new int[6144];
    private int _vertexCount;
    private int _indexCount;
    private TextureId _batchTexture;
    private ShaderId _batchShader;
    private RectInt? _batchScissor;
    private RectInt? _deviceScissor;
    private int _depth;
    private Matrix4x4 _worldToScreen;
    private ICanvasEffects? _effects;

    private UIRenderer(EngineLoop loop, IRenderDevice device)
    {
        _loop = loop;
        _device = device;
        _layout = UpdateLayout;
        _draw = Draw;
    }

    /// <summary>Adds the UI's layout and draw steps to the loop; attach after the host, whose draw step begins the frame.</summary>
    public static UIRenderer Attach(EngineLoop loop, IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(device);
        var renderer = new UIRenderer(loop, device);
        loop.LayoutStage.Add(renderer._layout);
        loop.DrawStage.Add(renderer._draw);
        return renderer;
    }

    public void Detach()
    {
        _loop.LayoutStage.Remove(_layout);
        _loop.DrawStage.Remove(_draw);
    }

    /// <summary>Draws the effects inside canvases in their place among the graphics (see <see cref="EffectsRenderer.DrawWithCanvases"/>).</summary>
    internal void DrawEffectsWith(ICanvasEffects effects) => _effects = effects;

    /// <summary>Draw calls issued in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Graphics with a visible mesh drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    /// <summary>The layout stage: fades, canvas sizes, then the queued layout and mesh rebuilds.</summary>
    public void UpdateLayout()
    {
        ColorFades.Step();
        foreach (var canvas in CanvasRegistry.Current.Canvases)
        {
            if (!canvas.IsRootCanvas) continue;
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null && scaler.Enabled) scaler.Apply(canvas);
            canvas.UpdateRootRect();
        }
        CanvasUpdateRegistry.PerformUpdate();
        // Glyphs added this frame may have grown an atlas and moved older glyphs: texts built before rebuild now.
        if (Text.MarkStaleAtlases()) CanvasUpdateRegistry.PerformUpdate();
        Canvas.RaiseWillRenderCanvases();
    }

    /// <summary>The draw stage: every canvas of the world, in order.</summary>
    public void Draw()
    {
        DrawCalls = 0;
        GraphicsDrawn = 0;
        _deviceScissor = null;
        _order.Clear();
        foreach (var canvas in CanvasRegistry.Current.Canvases)
            if (canvas.IsActiveAndEnabled && canvas.DrawsSeparately) _order.Add(canvas);
        SortCanvases(_order);
        foreach (var canvas in _order) DrawCanvas(canvas);
        Flush();
        if (_deviceScissor != null) _device.SetScissor(null);
    }

    // Insertion sort: stable, allocation-free, and canvases are few.
    private static void SortCanvases(List<Canvas> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0) { list[j + 1] = list[j]; j--; }
            list[j + 1] = item;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int order = a.RenderOrder.CompareTo(b.RenderOrder);
        return order != 0 ? order : a.CreationOrder.CompareTo(b.CreationOrder);
    }

    private void DrawCanvas(Canvas canvas)
    {
        _worldToScreen = canvas.WorldToScreen();
        _depth = 0;
        var parent = canvas.Transform.Parent;
        float alpha = parent == null ? 1 : CanvasGroup.AlphaAt(parent);
        Rect? clip = parent == null ? null : MasksAbove(parent);
        Visit(canvas.Transform, alpha, clip, canvas.AdditionalShaderChannels, isCanvasRoot: true);
    }

    private Rect? MasksAbove(Transform from)
    {
        Rect? clip = null;
        for (var t = from; t != null; t = t.Parent)
        {
            var mask = t.SceneObject.GetComponent<RectMask>();
            if (mask != null && mask.IsActiveAndEnabled) clip = Intersect(clip, mask.ScreenRect(_worldToScreen));
        }
        return clip;
    }

    private void Visit(Transform t, float alpha, Rect? clip, AdditionalCanvasShaderChannels channels, bool isCanvasRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveSelf) return;
        var components = so.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case Canvas nested when !isCanvasRoot && nested.Enabled && nested.OverrideSorting:
                    return; // drawn in its own place in the order
                case Canvas nested when nested.Enabled:
                    channels = nested.AdditionalShaderChannels;
                    break;
                case CanvasGroup group when group.Enabled:
                    alpha = group.IgnoreParentGroups ? group.Alpha : alpha * group.Alpha;
                    break;
                case RectMask mask when mask.IsActiveAndEnabled:
                    clip = Intersect(clip, mask.ScreenRect(_worldToScreen));
                    break;
            }
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.IsAlive && g.Enabled)
                Emit(g, alpha, g is MaskableGraphic { Maskable: false } ? null : clip, channels);
            else if (_effects != null && components[i] is Behaviour { IsAlive: true, Enabled: true } effect && _effects.IsEffect(effect))
                DrawEffect(effect);
        }
        for (int i = 0; i < t.ChildCount; i++) Visit(t.GetChild(i), alpha, clip, channels, false);
    }

    // What was batched before it is drawn first, and nothing clips it: effects take no masks.
    private void DrawEffect(Component effect)
    {
        Flush();
        if (_deviceScissor != null)
        {
            _device.SetScissor(null);
            _deviceScissor = null;
        }
        _effects!.Draw(effect);
    }

    private static Rect Intersect(Rect? a, Rect b)
    {
        if (a is not { } r) return b;
        float xMin = MathF.Max(r.XMin, b.XMin), yMin = MathF.Max(r.YMin, b.YMin);
        float xMax = MathF.Min(r.XMax, b.XMax), yMax = MathF.Min(r.YMax, b.YMax);
        return Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
    }

    private void Emit(Graphic g, float alpha, Rect? clip, AdditionalCanvasShaderChannels channels)
    {
        g.Depth = _depth++;
        g.ClipRect = clip;
        var mesh = g.Mesh;
        if (mesh.Indices.Count == 0) return;
        var tint = g.Tint;
        var scale = new Vector4(tint.R, tint.G, tint.B, tint.A * alpha);
        if (scale.W <= 0) return;
        var cache = g.ScreenCache;
        cache.Update(mesh, g.Transform.LocalToWorldMatrix * _worldToScreen, scale, channels);
        RectInt? scissor = null;
        if (clip is { } c)
        {
            if (!c.Overlaps(cache.Bounds)) return;
            scissor = ToPixels(c);
        }
        var texture = g.MainTexture is { } tex ? tex.Upload(_device) : TextureId.White;
        var shader = g.Material.Shader.Upload(_device);
        bool fits = _vertexCount + cache.Count <= IRenderDevice.IndexedVertexLimit;
        if (_indexCount > 0 && (texture != _batchTexture || shader != _batchShader || scissor != _batchScissor || !fits)) Flush();
        _batchTexture = texture;
        _batchShader = shader;
        _batchScissor = scissor;
        Append(cache, mesh.Indices);
        GraphicsDrawn++;
    }

    private static RectInt ToPixels(Rect r)
    {
        int x0 = (int)MathF.Round(r.XMin), y0 = (int)MathF.Round(r.YMin);
        int x1 = (int)MathF.Round(r.XMax), y1 = (int)MathF.Round(r.YMax);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private void Append(ScreenVertexCache cache, List<int> indices)
    {
        int n = cache.Count, m = indices.Count;
        if (_vertexCount + n > _vertices.Length) Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + n));
        if (_indexCount + m > _indices.Length) Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + m));
        Array.Copy(cache.Vertices, 0, _vertices, _vertexCount, n);
        int offset = _vertexCount;
        for (int i = 0; i < m; i++) _indices[_indexCount + i] = indices[i] + offset;
        _vertexCount += n;
        _indexCount += m;
    }

    private void Flush()
    {
        if (_indexCount == 0) return;
        if (_batchScissor != _deviceScissor)
        {
            _device.SetScissor(_batchScissor);
            _deviceScissor = _batchScissor;
        }
        _device.DrawTriangles(_batchTexture, _batchShader, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
        DrawCalls++;
        _vertexCount = 0;
        _indexCount = 0;
    }
}
