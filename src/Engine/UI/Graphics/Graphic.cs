using System.Numerics;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Something drawn on a canvas: builds a mesh in its rect transform's local space from its colour and texture.
/// Changes only mark the graphic dirty; the mesh is rebuilt once, before the next draw, and an unchanged graphic is
/// never rebuilt. After population, every mesh modifier on the object runs in component order, disabled ones included
/// (each checks for itself whether it is active).
/// </summary>
public abstract class Graphic : UIBehaviour, ICanvasElement
{
    private static readonly MeshBuilder SharedBuilder = new();
    private static readonly List<IMeshModifier> SharedModifiers = new();
    private static Material? _defaultMaterial;

    private Color _color = Color.White;
    private Material? _material;
    private bool _verticesDirty = true;
    private bool _materialDirty = true;
    private CanvasMesh _mesh = new();
    private ColorFade _fade;

    public virtual Color Color
    {
        get => _color;
        set { if (_color == value) return; _color = value; SetVerticesDirty(); }
    }

    /// <summary>Whether pointer hits can land on this graphic.</summary>
    public virtual bool RaycastTarget { get; set; } = true;

    public static Material DefaultGraphicMaterial => _defaultMaterial ??= new Material(Shader.Default) { Name = "Default UI Material" };

    public virtual Material DefaultMaterial => DefaultGraphicMaterial;

    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh samples; null draws with plain white.</summary>
    public virtual Texture2D? MainTexture => null;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The nearest enabled canvas on this object or above it.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>Position in the last drawn frame's order within its canvas (-1 when not drawn), for hit ordering.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>A colour the renderer multiplies in, driven by <see cref="CrossFadeColor"/>.</summary>
    public Color Tint { get; private set; } = Color.White;

    internal CanvasMesh Mesh => _mesh;

    /// <summary>The screen rectangle this graphic was last clipped to, or null when nothing clipped it.</summary>
    public Rect? ClipRect { get; internal set; }

    internal ScreenVertexCache ScreenCache { get; private set; } = new();

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (!IsActive()) return;
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
    }

    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        if (IsAlive) CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public virtual void SetMaterialDirty()
    {
        _materialDirty = true;
        if (IsAlive) CanvasUpdateRegistry.RegisterCanvasElementForGraphicRebuild(this);
    }

    public virtual void Rebuild(CanvasUpdate update)
    {
        if (update != CanvasUpdate.PreRender || !IsActive()) return;
        if (_verticesDirty) { UpdateGeometry(); _verticesDirty = false; }
        if (_materialDirty) { UpdateMaterial(); _materialDirty = false; }
    }

    public virtual void LayoutComplete() { }

    public virtual void GraphicUpdateComplete() { }

    /// <summary>Builds the mesh now (populate, then the modifiers).</summary>
    protected virtual void UpdateGeometry()
    {
        var builder = SharedBuilder;
        builder.Clear();
        var rect = RectTransform.Rect;
        if (rect.Width >= 0 && rect.Height >= 0) OnPopulateMesh(builder);
        SharedModifiers.Clear();
        SceneObject.CollectComponents(SharedModifiers);
        foreach (var modifier in SharedModifiers)
        {
            try { modifier.ModifyMesh(builder); }
            catch (Exception e) { Log.Exception(e, $"Mesh modifier {modifier.GetType().Name} on \"{Name}\""); }
        }
        SharedModifiers.Clear();
        builder.CopyTo(_mesh);
    }

    protected virtual void UpdateMaterial() { }

    /// <summary>Fills the mesh builder; the default is one quad over the rectangle in <see cref="Color"/>.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder builder)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        builder.Clear();
        builder.AddVertex(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        builder.AddVertex(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        builder.AddVertex(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        builder.AddVertex(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        builder.AddTriangle(0, 1, 2);
        builder.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => RectTransform.Rect;

    /// <summary>Whether a hit at <paramref name="screenPoint"/> may land here: not blocked by a canvas group or cut off by a mask.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled || !CanvasGroup.BlocksRaycastsAt(Transform)) return false;
        return ClipRect is not { } clip || clip.Contains(screenPoint);
    }

    /// <summary>Fades <see cref="Tint"/> to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha) =>
        CrossFadeColor(target, duration, ignoreTimeScale, useAlpha, true);

    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha, bool useRgb)
    {
        if (!useRgb && !useAlpha) return;
        var from = Tint;
        if (!useRgb) target = new Color(from.R, from.G, from.B, target.A);
        if (!useAlpha) target = target with { A = from.A };
        if (duration <= 0 || !IsActive())
        {
            Tint = target;
            _fade = default;
            ColorFades.Remove(this);
            return;
        }
        _fade = new ColorFade(from, target, duration, ignoreTimeScale);
        ColorFades.Add(this);
    }

    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale) =>
        CrossFadeColor(new Color(1, 1, 1, alpha), duration, ignoreTimeScale, true, false);

    /// <summary>Advances the colour fade; false once it has finished.</summary>
    internal bool StepFade()
    {
        if (!IsAlive) return false;
        var t = World.Current.Time;
        _fade.Elapsed += _fade.IgnoreTimeScale ? t.UnscaledDeltaTime : t.DeltaTime;
        float k = Math.Clamp(_fade.Elapsed / _fade.Duration, 0f, 1f);
        Tint = Color.Lerp(_fade.From, _fade.To, k);
        return k < 1;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        SetAllDirty();
    }

    protected override void OnDisable()
    {
        ColorFades.Remove(this);
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        CanvasUpdateRegistry.UnregisterCanvasElementForRebuild(this);
        ColorFades.Remove(this);
        base.OnDestroy();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        if (!IsActive()) return;
        SetVerticesDirty();
    }

    protected override void OnTransformParentChanged()
    {
        if (!IsActive()) return;
        SetAllDirty();
    }

    internal override void RunAwake()
    {
        if (SceneObject.Transform is not scenelib.RectTransform) SceneObject.AddComponent<RectTransform>();
        base.RunAwake();
    }

    protected internal override void OnCloned()
    {
        base.OnCloned();
        _mesh = new CanvasMesh();
        ScreenCache = new ScreenVertexCache();
        _verticesDirty = _materialDirty = true;
        _fade = default;
        Tint = Color.White;
    }

    Transform ICanvasElement.Transform => Transform;

    private struct ColorFade(Color from, Color to, float duration, bool ignoreTimeScale)
    {
        public Color From = from;
        public Color To = to;
        public float Duration = duration;
        public bool IgnoreTimeScale = ignoreTimeScale;
        public float Elapsed;
    }
}
