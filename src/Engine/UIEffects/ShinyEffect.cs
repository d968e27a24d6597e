using System.Numerics;
using scenelib;
using scenelib.UI;

namespace Stagecraft.UIEffects;

/// <summary>
/// A band of light that sweeps across the graphic on its object. <see cref="Location"/> 0 puts the band just before
/// the mesh and 1 just past it; <see cref="Rotation"/> turns the direction of the sweep (0 sweeps left to right, 90
/// bottom to top). The band is <see cref="Width"/> of the mesh wide, fades out over <see cref="Softness"/> of its half
/// width, and adds <see cref="Brightness"/> of light whose colour runs from the graphic's own (gloss 0) to white
/// (gloss 1). Vertex colours carry the light, so the mesh is cut along the band's edges and peak for the band to
/// show between the graphic's own vertices. Sweep it with a tween of <see cref="Location"/> or with <see cref="Play"/>.
/// </summary>
public sealed class ShinyEffect : BaseMaterialEffect
{
    // The narrowest fade, as a share of the half width: a hard edge still needs a strip for the colours to jump in.
    private const float MinSoftness = 0.001f;

    private float _location;
    private float _width = 0.25f;
    private float _rotation;
    private float _softness = 1f;
    private float _brightness = 1f;
    private float _gloss = 1f;

    private float _elapsed;

    // Measured for the mesh being modified.
    private Vector2 _direction;
    private float _min, _span, _center, _half, _core;

    private List<UIVertex> _triangles = new();
    private List<UIVertex> _cut = new();
    private List<UIVertex> _polygon = new();
    private List<UIVertex> _below = new();
    private List<UIVertex> _above = new();

    /// <summary>Where the band is along its sweep, 0 to 1.</summary>
    public float Location
    {
        get => _location;
        set => Set(ref _location, Clamp01(value));
    }

    /// <summary>Width of the band as a share of the mesh's extent along the sweep, 0 to 1.</summary>
    public float Width
    {
        get => _width;
        set => Set(ref _width, Clamp01(value));
    }

    /// <summary>Direction of the sweep in degrees, counter-clockwise from left-to-right.</summary>
    public float Rotation
    {
        get => _rotation;
        set => Set(ref _rotation, float.IsFinite(value) ? value : 0f);
    }

    /// <summary>Share of the band's half width over which it fades out, 0 (hard edge) to 1 (fades from the centre).</summary>
    public float Softness
    {
        get => _softness;
        set => Set(ref _softness, Clamp01(value));
    }

    /// <summary>How much light the band adds at its centre, 0 to 1.</summary>
    public float Brightness
    {
        get => _brightness;
        set => Set(ref _brightness, Clamp01(value));
    }

    /// <summary>0 lights with the graphic's own colour, 1 with white.</summary>
    public float Gloss
    {
        get => _gloss;
        set => Set(ref _gloss, Clamp01(value));
    }

    /// <summary>Seconds one sweep of <see cref="Play"/> takes.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Seconds a looping play waits between sweeps.</summary>
    public float LoopDelay { get; set; }

    public bool IsPlaying { get; private set; }

    public bool Loop { get; private set; }

    /// <summary>Sweeps the band across from the start, once or (<paramref name="loop"/>) again and again, on game time.</summary>
    public void Play(bool loop = false)
    {
        if (!(Duration > 0f) || !float.IsFinite(Duration))
            throw new InvalidOperationException($"A sweep needs a duration above 0 seconds, not {Duration}.");
        if (!(LoopDelay >= 0f) || !float.IsFinite(LoopDelay))
            throw new InvalidOperationException($"The delay between sweeps must be 0 seconds or more, not {LoopDelay}.");
        Loop = loop;
        IsPlaying = true;
        _elapsed = 0f;
        Location = 0f;
    }

    /// <summary>Stops the sweep and moves the band off the graphic.</summary>
    public void Stop()
    {
        IsPlaying = false;
        Location = 0f;
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        _elapsed += Time.DeltaTime;
        if (_elapsed < Duration)
        {
            Location = _elapsed / Duration;
            return;
        }
        Location = 1f;
        if (!Loop) IsPlaying = false;
        else if (_elapsed >= Duration + LoopDelay)
        {
            _elapsed = (_elapsed - Duration - LoopDelay) % (Duration + LoopDelay);
            Location = _elapsed / Duration;
        }
    }

    protected override void Modify(MeshBuilder builder)
    {
        if (_brightness <= 0f || _width <= 0f) return;
        Measure(builder);
        // The band lies wholly before or past the mesh.
        if (_center + _half <= 0f || _center - _half >= 1f) return;
        Cut(builder);
        base.Modify(builder);
    }

    protected override Color32 Recolor(in UIVertex vertex)
    {
        Color c = vertex.Color;
        float light = Intensity(U(vertex.Position)) * _brightness;
        var shine = Color.LerpUnclamped(c, Color.White, _gloss);
        return new Color(c.R + shine.R * light, c.G + shine.G * light, c.B + shine.B * light, c.A);
    }

    /// <summary>Light at <paramref name="u"/> across the mesh: 1 in the core, falling linearly to 0 at the band's edge.</summary>
    private float Intensity(float u)
    {
        float d = MathF.Abs(u - _center);
        if (d >= _half) return 0f;
        if (d <= _core) return 1f;
        return 1f - (d - _core) / (_half - _core);
    }

    private void Measure(MeshBuilder builder)
    {
        float radians = _rotation * (MathF.PI / 180f);
        _direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < builder.VertexCount; i++)
        {
            var p = builder.ReadVertex(i).Position;
            float a = p.X * _direction.X + p.Y * _direction.Y;
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
        }
        _min = min;
        _span = max - min;
        _half = _width / 2f;
        _center = -_half + _location * (1f + _width);
        _core = _half * (1f - MathF.Max(_softness, MinSoftness));
    }

    /// <summary>Share of the mesh's extent along the sweep at which <paramref name="p"/> lies.</summary>
    private float U(Vector3 p) => _span <= 0f ? 0f : (p.X * _direction.X + p.Y * _direction.Y - _min) / _span;

    /// <summary>Cuts every triangle along the lines where the light changes slope, so each piece is lit linearly.</summary>
    private void Cut(MeshBuilder builder)
    {
        Span<float> cuts = [_center - _half, _center - _core, _center + _core, _center + _half];
        builder.ReadTriangleStream(_triangles);
        _cut.Clear();
        for (int t = 0; t + 2 < _triangles.Count; t += 3)
        {
            _polygon.Clear();
            _polygon.Add(_triangles[t]);
            _polygon.Add(_triangles[t + 1]);
            _polygon.Add(_triangles[t + 2]);
            float previous = float.NegativeInfinity;
            foreach (float k in cuts)
            {
                if (k <= previous) continue;
                previous = k;
                MinMax(_polygon, out float lo, out float hi);
                if (hi <= k) break;
                if (lo >= k) continue;
                Split(k);
                Emit(_below);
                (_polygon, _above) = (_above, _polygon);
            }
            Emit(_polygon);
        }
        builder.Clear();
        builder.AddTriangleStream(_cut);
    }

    private void MinMax(List<UIVertex> polygon, out float lo, out float hi)
    {
        lo = float.MaxValue;
        hi = float.MinValue;
        foreach (var v in polygon)
        {
            float u = U(v.Position);
            lo = MathF.Min(lo, u);
            hi = MathF.Max(hi, u);
        }
    }

    /// <summary>Splits the convex polygon into the parts before and past the line at <paramref name="k"/>.</summary>
    private void Split(float k)
    {
        _below.Clear();
        _above.Clear();
        for (int i = 0; i < _polygon.Count; i++)
        {
            var p = _polygon[i];
            var q = _polygon[(i + 1) % _polygon.Count];
            float up = U(p.Position) - k, uq = U(q.Position) - k;
            if (up <= 0f) _below.Add(p);
            if (up >= 0f) _above.Add(p);
            if ((up < 0f && uq > 0f) || (up > 0f && uq < 0f))
            {
                var x = Lerp(p, q, up / (up - uq));
                _below.Add(x);
                _above.Add(x);
            }
        }
    }

    /// <summary>Adds a convex polygon to the cut mesh as a fan of triangles.</summary>
    private void Emit(List<UIVertex> polygon)
    {
        for (int i = 1; i + 1 < polygon.Count; i++)
        {
            _cut.Add(polygon[0]);
            _cut.Add(polygon[i]);
            _cut.Add(polygon[i + 1]);
        }
    }

    private static UIVertex Lerp(in UIVertex a, in UIVertex b, float t) => new()
    {
        Position = Vector3.Lerp(a.Position, b.Position, t),
        Normal = Vector3.Lerp(a.Normal, b.Normal, t),
        Tangent = Vector4.Lerp(a.Tangent, b.Tangent, t),
        Color = Color.LerpUnclamped(a.Color, b.Color, t),
        Uv0 = Vector2.Lerp(a.Uv0, b.Uv0, t),
        Uv1 = Vector2.Lerp(a.Uv1, b.Uv1, t),
        Uv2 = Vector2.Lerp(a.Uv2, b.Uv2, t),
        Uv3 = Vector2.Lerp(a.Uv3, b.Uv3, t),
    };

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _triangles = new();
        _cut = new();
        _polygon = new();
        _below = new();
        _above = new();
    }
}
