using System.Numerics;
using scenelib.UI;

namespace scenelib;

/// <summary>
/// The root of a UI tree: gives its rect transform the screen's size (overlay and camera modes) and draws the graphics
/// below it. Canvases draw in ascending <see cref="SortingOrder"/>, ties in creation order; a nested canvas draws
/// inside its parent's order unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static long _nextCreation;
    private RenderMode _renderMode;
    private float _scaleFactor = 1;

    public Canvas()
    {
        CreationOrder = Interlocked.Increment(ref _nextCreation);
    }

    /// <summary>The callback of <see cref="WillRender"/>.</summary>
    public delegate void WillRenderCanvases();

    /// <summary>Raised every frame just before the canvases are drawn, after dirty layouts and meshes were rebuilt.</summary>
    public static event WillRenderCanvases? WillRender;

    /// <summary>Brings every dirty layout and mesh up to date now.</summary>
    public static void ForceUpdateCanvases() => CanvasUpdateRegistry.PerformUpdate();

    internal static void RaiseWillRenderCanvases() => EngineCallbacks.Raise(WillRender, static h => h(), "Canvas.WillRender");

    internal long CreationOrder { get; private set; }

    public RenderMode RenderMode
    {
        get => _renderMode;
        set { _renderMode = value; UpdateRootRect(); }
    }

    /// <summary>Layout units to screen pixels (overlay and camera modes).</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set
        {
            var clamped = Math.Max(0.0001f, value);
            if (clamped == _scaleFactor) return;
            _scaleFactor = clamped;
            UpdateRootRect();
        }
    }

    /// <summary>Sprite pixels that make one layout unit at a pixels-per-unit of 1.</summary>
    public float ReferencePixelsPerUnit { get; set; } = 100;

    public int SortingOrder { get; set; }

    /// <summary>A nested canvas with this set draws in its own order instead of its parent's.</summary>
    public bool OverrideSorting { get; set; }

    public Camera? WorldCamera { get; set; }

    /// <summary>Distance from the camera at which a camera-mode canvas is placed.</summary>
    public float PlaneDistance { get; set; } = 100;

    public AdditionalCanvasShaderChannels AdditionalShaderChannels { get; set; }

    public bool IsRootCanvas => ParentCanvas() == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas(); p != null; p = p.ParentCanvas()) c = p;
            return c;
        }
    }

    /// <summary>Draws in its own place in the canvas order: a root canvas, or a nested one that overrides sorting.</summary>
    internal bool DrawsSeparately => OverrideSorting || IsRootCanvas;

    /// <summary>The order this canvas draws in: its own when it draws separately, else its root's.</summary>
    public int RenderOrder => DrawsSeparately ? SortingOrder : RootCanvas.RenderOrder;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The screen rectangle the canvas covers, in pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            if (WorldCamera != null && _renderMode == RenderMode.ScreenSpaceCamera) return WorldCamera.PixelRect;
            return new Rect(0, 0, Screen.Width, Screen.Height);
        }
    }

    /// <summary>Maps world positions of this canvas's tree to screen pixels.</summary>
    internal Matrix4x4 WorldToScreen()
    {
        var root = RootCanvas;
        if (root._renderMode == RenderMode.ScreenSpaceOverlay || root.WorldCamera == null) return Matrix4x4.Identity;
        return root.WorldCamera.WorldToScreenMatrix;
    }

    internal Canvas? ParentCanvas()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c != null && c.Enabled) return c;
        }
        return null;
    }

    internal override void RunAwake()
    {
        if (SceneObject.Transform is not scenelib.RectTransform) SceneObject.AddComponent<RectTransform>();
        base.RunAwake();
    }

    internal override void OnEnabledInHierarchyChanged(bool enabledNow)
    {
        var list = CanvasRegistry.Current.Canvases;
        if (enabledNow) { if (!list.Contains(this)) list.Add(this); UpdateRootRect(); }
        else list.Remove(this);
    }

    internal override void RunDestroy() => CanvasRegistry.Current.Canvases.Remove(this);

    protected internal override void OnCloned()
    {
        base.OnCloned();
        CreationOrder = Interlocked.Increment(ref _nextCreation);
    }

    /// <summary>Sizes and places a root canvas over the screen (overlay) or in front of its camera.</summary>
    internal void UpdateRootRect()
    {
        if (!IsAlive || SceneObject.Transform is not scenelib.RectTransform rt || !IsRootCanvas) return;
        if (_renderMode == RenderMode.WorldSpace && WorldCamera != null) return;
        var pixels = PixelRect;
        var size = new Vector2(pixels.Width, pixels.Height) / _scaleFactor;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        if (_renderMode == RenderMode.ScreenSpaceCamera && WorldCamera != null)
        {
            var cam = WorldCamera.Transform;
            var worldPerPixel = WorldCamera.WorldUnitsPerPixel(PlaneDistance);
            SetIfChanged(rt, cam.Position + Vector3.Transform(new Vector3(0, 0, PlaneDistance), cam.Rotation), cam.Rotation,
                new Vector3(_scaleFactor * worldPerPixel));
            return;
        }
        SetIfChanged(rt, new Vector3(pixels.X + pixels.Width / 2, pixels.Y + pixels.Height / 2, 0), Quaternion.Identity, new Vector3(_scaleFactor));
    }

    private static void SetIfChanged(RectTransform rt, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (rt.Parent != null) return;
        if (rt.LocalPosition != position) rt.LocalPosition = position;
        if (rt.LocalRotation != rotation) rt.LocalRotation = rotation;
        if (rt.LocalScale != scale) rt.LocalScale = scale;
    }
}
