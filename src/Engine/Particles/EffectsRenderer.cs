using System.Numerics;
using scenelib.Rendering;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// Draws the world's sprites (by sorting order), then its particle systems (textured quads facing the screen), lines
/// and trails, in the draw stage. One inside a canvas is placed through that canvas, any other through the main camera
/// (or with world units as pixels when there is none). Attach after the UI renderer to draw these over the UI, or hand
/// the ones inside canvases to it (<see cref="DrawWithCanvases"/>).
/// </summary>
public sealed class EffectsRenderer : ICanvasEffects
{
    private readonly EngineLoop _loop;
    private readonly IRenderDevice _device;
    private readonly Action _draw;
    private readonly List<Vector3> _points = new();
    private readonly List<SpriteRenderer> _sortedSprites = new();
    private DrawVertex[] _vertices = new DrawVertex[256];
    private int[] _indices = new int[384];
    private bool _canvasesDrawOwnEffects;

    private EffectsRenderer(EngineLoop loop, IRenderDevice device)
    {
        _loop = loop;
        _device = device;
        _draw = Draw;
    }

    /// <summary>
    /// Each call registers another renderer, so attaching twice draws the effects twice. Keep the
    /// result, as Detach is called on it.
    /// </summary>
    public static EffectsRenderer Attach(EngineLoop loop, IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(loop);
        ArgumentNullException.ThrowIfNull(device);
        var renderer = new EffectsRenderer(loop, device);
        loop.DrawStage.Add(renderer._draw);
        return renderer;
    }

    public void Detach() => _loop.DrawStage.Remove(_draw);

    /// <summary>
    /// Leaves the effects inside canvases to <paramref name="ui"/>, which draws each in its place among the canvas's
    /// graphics, so a particle effect shows over the panel it stands on and under what follows it.
    /// </summary>
    public void DrawWithCanvases(UIRenderer ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        _canvasesDrawOwnEffects = true;
        ui.DrawEffectsWith(this);
    }

    bool ICanvasEffects.IsEffect(Component component) => component is ParticleSystem or LineRenderer or TrailRenderer;

    void ICanvasEffects.Draw(Component effect)
    {
        switch (effect)
        {
            case ParticleSystem system: DrawSystem(system); break;
            case LineRenderer line: DrawLine(line); break;
            case TrailRenderer trail: DrawTrail(trail); break;
        }
    }

    /// <summary>Sprites drawn in the last frame.</summary>
    public int SpritesDrawn { get; private set; }

    /// <summary>Particles drawn in the last frame.</summary>
    public int ParticlesDrawn { get; private set; }

    /// <summary>Line and trail segments drawn in the last frame.</summary>
    public int SegmentsDrawn { get; private set; }

    public void Draw()
    {
        SpritesDrawn = 0;
        ParticlesDrawn = 0;
        SegmentsDrawn = 0;
        // Held in a local so that the post-render event goes to the camera that got the first two,
        // even if a handler changes the main camera.
        var camera = Camera.Main;
        if (camera != null)
        {
            Camera.RaisePreCull(camera);
            Camera.RaisePreRender(camera);
        }
        DrawWorld();
        if (camera != null) Camera.RaisePostRender(camera);
    }

    private void DrawWorld()
    {
        var registry = EffectRegistry.Current;
        DrawSprites(registry.Sprites);
        foreach (var system in registry.Systems)
            if (system.IsAlive && !LeftToCanvas(system)) DrawSystem(system);
        foreach (var line in registry.Lines)
            if (!LeftToCanvas(line)) DrawLine(line);
        foreach (var trail in registry.Trails)
            if (!LeftToCanvas(trail)) DrawTrail(trail);
    }

    private bool LeftToCanvas(Component effect) => _canvasesDrawOwnEffects && effect.GetComponentInParent<Canvas>() != null;

    private void DrawLine(LineRenderer line)
    {
        _points.Clear();
        _points.AddRange(line.WorldPoints());
        DrawStrip(line, line.StartWidth, line.EndWidth, line.StartColor, line.EndColor, line.Texture);
    }

    private void DrawTrail(TrailRenderer trail)
    {
        _points.Clear();
        _points.AddRange(trail.WorldPoints());
        // The newest point is the trail's head: widths and colours run from there.
        _points.Reverse();
        DrawStrip(trail, trail.StartWidth, trail.EndWidth, trail.StartColor, trail.EndColor, trail.Texture);
    }

    /// <summary>
    /// Looked up anew on each call, so a component moved under a canvas, or a change of main
    /// camera, is followed at the next draw.
    /// </summary>
    private static Matrix4x4 ToScreen(Component c)
    {
        var canvas = c.GetComponentInParent<Canvas>();
        return canvas != null ? canvas.WorldToScreen() : Camera.Main is { } cam ? cam.WorldToScreenMatrix : Matrix4x4.Identity;
    }

    /// <summary>
    /// The screen length of a world step of one unit along x. A row starting (0, 100) gives 100
    /// even though the view is turned a quarter. Only x is measured, so widths and particle sizes
    /// assume the same scale on both axes.
    /// </summary>
    private static float PixelsPerUnit(Matrix4x4 m) => new Vector2(m.M11, m.M12).Length();

    private void DrawSystem(ParticleSystem system)
    {
        if (system.ParticleCount == 0) return;
        var toScreen = ToScreen(system);
        var matrix = system.SimulationToWorld * toScreen;
        float pixelsPerUnit = PixelsPerUnit(toScreen);
        var live = system.Live;
        int n = live.Length;
        Reserve(n * 4, n * 6);
        for (int i = 0; i < n; i++)
        {
            var p = live[i];
            var centre = Vector3.Transform(p.Position, matrix);
            float half = system.CurrentSize(p) * 0.5f * pixelsPerUnit;
            float rad = p.Rotation * MathF.PI / 180f;
            var ax = new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * half;
            var ay = new Vector2(-ax.Y, ax.X);
            Quad(i, new Vector2(centre.X, centre.Y), ax, ay, system.CurrentColor(p));
        }
        Submit(system.Texture, n);
        ParticlesDrawn += n;
    }

    private void DrawSprites(List<SpriteRenderer> enabled)
    {
        SortByOrder(enabled);
        // Reserved once for all the sprites, since growing the arrays mid-batch would lose quads
        // already written. Smaller batches fit because each restarts at quad 0.
        Reserve(_sortedSprites.Count * 4, _sortedSprites.Count * 6);
        Texture2D? batchTexture = null;
        int quads = 0;
        foreach (var renderer in _sortedSprites)
        {
            var sprite = renderer.Sprite;
            if (sprite == null) continue;
            // Consecutive sprites of one texture go to the device as one draw.
            if (quads > 0 && !ReferenceEquals(sprite.Texture, batchTexture))
            {
                Submit(batchTexture, quads);
                quads = 0;
            }
            batchTexture = sprite.Texture;
            SpriteQuad(quads++, renderer, sprite);
            SpritesDrawn++;
        }
        if (quads > 0) Submit(batchTexture, quads);
        // SortByOrder appends to this list, so it has to be empty again before the next frame.
        _sortedSprites.Clear();
    }

    /// <summary>Copies the sprites into <see cref="_sortedSprites"/> by sorting order, keeping enable order among equals.</summary>
    private void SortByOrder(List<SpriteRenderer> enabled)
    {
        _sortedSprites.AddRange(enabled);
        // Insertion sort: stable, and orders rarely change between frames, so it runs in about linear time.
        for (int i = 1; i < _sortedSprites.Count; i++)
        {
            var item = _sortedSprites[i];
            int j = i - 1;
            // The strict comparison stops at an equal order; with >= equal sprites would swap and
            // lose their enable order.
            for (; j >= 0 && _sortedSprites[j].SortingOrder > item.SortingOrder; j--) _sortedSprites[j + 1] = _sortedSprites[j];
            _sortedSprites[j + 1] = item;
        }
    }

    private void SpriteQuad(int i, SpriteRenderer renderer, Sprite sprite)
    {
        var matrix = renderer.Transform.LocalToWorldMatrix * ToScreen(renderer);
        // Corners in local units relative to the pivot, which is in pixels. A 100 by 50 rect with
        // pivot (50, 0) at 100 pixels per unit spans (-0.5, 0) to (0.5, 0.5).
        var min = -sprite.Pivot / sprite.PixelsPerUnit;
        var max = (sprite.Rect.Size - sprite.Pivot) / sprite.PixelsPerUnit;
        // Mirroring the corners about the pivot, uvs kept, flips the picture.
        var flip = new Vector2(renderer.FlipX ? -1 : 1, renderer.FlipY ? -1 : 1);
        var uv = sprite.UvRect;
        Color32 color = renderer.Color;
        int v = i * 4;
        _vertices[v] = new DrawVertex(SpriteCorner(min.X, min.Y, flip, matrix), new Vector2(uv.X, uv.Y), color);
        _vertices[v + 1] = new DrawVertex(SpriteCorner(min.X, max.Y, flip, matrix), new Vector2(uv.X, uv.YMax), color);
        _vertices[v + 2] = new DrawVertex(SpriteCorner(max.X, max.Y, flip, matrix), new Vector2(uv.XMax, uv.YMax), color);
        _vertices[v + 3] = new DrawVertex(SpriteCorner(max.X, min.Y, flip, matrix), new Vector2(uv.XMax, uv.Y), color);
        QuadIndices(i);
    }

    private static Vector2 SpriteCorner(float x, float y, Vector2 flip, Matrix4x4 localToScreen)
    {
        var p = Vector3.Transform(new Vector3(x * flip.X, y * flip.Y, 0), localToScreen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Takes the centre and two half-extent vectors. The corners go round the quad in the order
    /// QuadIndices expects, and the uvs cover the whole texture.
    /// </summary>
    private void Quad(int i, Vector2 c, Vector2 ax, Vector2 ay, Color32 color)
    {
        int v = i * 4;
        _vertices[v] = new DrawVertex(c - ax - ay, new Vector2(0, 0), color);
        _vertices[v + 1] = new DrawVertex(c - ax + ay, new Vector2(0, 1), color);
        _vertices[v + 2] = new DrawVertex(c + ax + ay, new Vector2(1, 1), color);
        _vertices[v + 3] = new DrawVertex(c + ax - ay, new Vector2(1, 0), color);
        QuadIndices(i);
    }

    /// <summary>
    /// Two triangles sharing the diagonal from the first to the third corner. Quad 1 has v = 4 and
    /// k = 6, and writes 4, 5, 6 and 6, 7, 4.
    /// </summary>
    private void QuadIndices(int i)
    {
        int v = i * 4, k = i * 6;
        _indices[k] = v; _indices[k + 1] = v + 1; _indices[k + 2] = v + 2;
        _indices[k + 3] = v + 2; _indices[k + 4] = v + 3; _indices[k + 5] = v;
    }

    /// <summary>One quad per segment of <see cref="_points"/>, width and colour blended from the first point to the last.</summary>
    private void DrawStrip(Component owner, float startWidth, float endWidth, Color startColor, Color endColor, Texture2D? texture)
    {
        int segments = _points.Count - 1;
        // No points or a single point make no segment, so nothing is drawn.
        if (segments < 1) return;
        var toScreen = ToScreen(owner);
        float pixelsPerUnit = PixelsPerUnit(toScreen);
        Reserve(segments * 4, segments * 6);
        for (int i = 0; i < segments; i++)
        {
            // Progress goes by point index, not by distance. With 5 points, segment 1 runs from
            // 0.25 to 0.5, so a width going from 2 to 0 is 1.5 at its start and 1 at its end,
            // where the next segment takes over.
            float t0 = (float)i / segments, t1 = (float)(i + 1) / segments;
            var a3 = Vector3.Transform(_points[i], toScreen);
            var b3 = Vector3.Transform(_points[i + 1], toScreen);
            var a = new Vector2(a3.X, a3.Y);
            var b = new Vector2(b3.X, b3.Y);
            var along = b - a;
            // Two points at the same place have no direction, and normalizing a zero vector gives
            // NaN; any unit vector serves, as the quad has no area.
            var normal = along == Vector2.Zero ? Vector2.UnitY : Vector2.Normalize(new Vector2(-along.Y, along.X));
            var na = normal * (startWidth + (endWidth - startWidth) * t0) * 0.5f * pixelsPerUnit;
            var nb = normal * (startWidth + (endWidth - startWidth) * t1) * 0.5f * pixelsPerUnit;
            Color32 ca = Color.LerpUnclamped(startColor, endColor, t0), cb = Color.LerpUnclamped(startColor, endColor, t1);
            int v = i * 4;
            _vertices[v] = new DrawVertex(a - na, new Vector2(t0, 0), ca);
            _vertices[v + 1] = new DrawVertex(a + na, new Vector2(t0, 1), ca);
            _vertices[v + 2] = new DrawVertex(b + nb, new Vector2(t1, 1), cb);
            _vertices[v + 3] = new DrawVertex(b - nb, new Vector2(t1, 0), cb);
            QuadIndices(i);
        }
        Submit(texture, segments);
        SegmentsDrawn += segments;
    }

    /// <summary>
    /// Grows without copying, so call it before the first quad of a batch is written.
    /// </summary>
    private void Reserve(int vertices, int indices)
    {
        if (_vertices.Length < vertices) _vertices = new DrawVertex[vertices];
        if (_indices.Length < indices) _indices = new int[indices];
    }

    /// <summary>
    /// The spans view the shared arrays, which later batches overwrite, so the device has to use
    /// the data within the call. Without a texture the white one is bound.
    /// </summary>
    private void Submit(Texture2D? texture, int quads)
    {
        var id = texture != null ? texture.Upload(_device) : TextureId.White;
        _device.DrawTriangles(id, _vertices.AsSpan(0, quads * 4), _indices.AsSpan(0, quads * 6));
    }
}
