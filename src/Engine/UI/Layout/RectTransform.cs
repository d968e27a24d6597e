using System.Numerics;

namespace scenelib;

/// <summary>
/// A transform laid out as a rectangle inside its parent's: anchors pick a sub-rectangle of the parent, size delta and
/// anchored position place this one relative to it. Local space is y up with the origin at the pivot.
/// </summary>
public class RectTransform : Transform
{
    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    public enum Axis { Horizontal = 0, Vertical = 1 }

    /// <summary>The callback of <see cref="DrivenPropertiesReapplied"/>.</summary>
    public delegate void ReapplyDrivenProperties(RectTransform driven);

    /// <summary>Raised with a layout root once the layout controllers under it have reapplied the properties they drive.</summary>
    public static event ReapplyDrivenProperties? DrivenPropertiesReapplied;

    internal static void RaiseDrivenPropertiesReapplied(RectTransform root) =>
        EngineCallbacks.Raise(DrivenPropertiesReapplied, h => h(root), "RectTransform.DrivenPropertiesReapplied");

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector3 _writtenLocalPosition;
    private bool _applying;
    private int _rectVersion;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { if (_anchorMin == value) return; _anchorMin = value; RectChanged(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { if (_anchorMax == value) return; _anchorMax = value; RectChanged(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get { SyncFromLocalPosition(); return _anchoredPosition; }
        set { SyncFromLocalPosition(); if (_anchoredPosition == value) return; _anchoredPosition = value; ApplyPosition(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { if (_sizeDelta == value) return; _sizeDelta = value; RectChanged(); }
    }

    /// <summary>Normalised point of the rectangle that sits at the local origin.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { if (_pivot == value) return; SyncFromLocalPosition(); _pivot = value; RectChanged(); }
    }

    public Vector3 AnchoredPosition3D
    {
        get { var a = AnchoredPosition; return new Vector3(a.X, a.Y, LocalPosition.Z); }
        set { AnchoredPosition = new Vector2(value.X, value.Y); if (LocalPosition.Z != value.Z) LocalPosition = LocalPosition with { Z = value.Z }; }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - (AnchoredPosition - _sizeDelta * _pivot);
            SetSizeAndPosition(_sizeDelta - offset, AnchoredPosition + offset * (Vector2.One - _pivot));
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - (AnchoredPosition + _sizeDelta * (Vector2.One - _pivot));
            SetSizeAndPosition(_sizeDelta + offset, AnchoredPosition + offset * _pivot);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => ParentSize * (_anchorMax - _anchorMin) + _sizeDelta;

    /// <summary>Bumped when the rectangle's size or pivot changes here or in an ancestor (not on moves).</summary>
    public int RectVersion => _rectVersion;

    /// <summary>The four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0);
        corners[1] = new Vector3(r.XMin, r.YMax, 0);
        corners[2] = new Vector3(r.XMax, r.YMax, 0);
        corners[3] = new Vector3(r.XMax, r.YMin, 0);
    }

    /// <summary>The four corners in world space: bottom left, top left, top right, bottom right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        GetLocalCorners(corners);
        var m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = Vector3.Transform(corners[i], m);
    }

    public Vector3[] GetWorldCorners()
    {
        var corners = new Vector3[4];
        GetWorldCorners(corners);
        return corners;
    }

    /// <summary>
    /// The point of this rectangle's plane that shows at a screen pixel through <paramref name="camera"/> (null: the
    /// screen overlay, where world units are pixels); false when the plane is seen edge-on.
    /// </summary>
    public bool ScreenPointToLocalPoint(Vector2 screen, Camera? camera, out Vector2 local) =>
        UI.ScreenPoints.ToLocal(camera == null ? LocalToWorldMatrix : LocalToWorldMatrix * camera.WorldToScreenMatrix, screen, out local);

    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parent = ParentSize;
        var delta = _sizeDelta;
        Set(ref delta, i, size - Get(parent, i) * (Get(_anchorMax, i) - Get(_anchorMin, i)));
        SizeDelta = delta;
    }

    /// <summary>Anchors to one parent edge and places the rectangle at <paramref name="inset"/> from it with <paramref name="size"/>.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        int axis = edge is Edge.Top or Edge.Bottom ? 1 : 0;
        bool end = edge is Edge.Top or Edge.Right;
        float anchor = end ? 1 : 0;
        var min = _anchorMin; Set(ref min, axis, anchor);
        var max = _anchorMax; Set(ref max, axis, anchor);
        var delta = _sizeDelta; Set(ref delta, axis, size);
        var position = AnchoredPosition;
        Set(ref position, axis, end ? -inset - size * (1 - Get(_pivot, axis)) : inset + size * Get(_pivot, axis));
        _anchorMin = min;
        _anchorMax = max;
        SetSizeAndPosition(delta, position);
    }

    /// <summary>Places the rectangle with the parent's point for anchors at (0,0) to (1,1) and no offsets: it fills the parent.</summary>
    public void Stretch()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        SetSizeAndPosition(Vector2.Zero, Vector2.Zero);
    }

    private void SetSizeAndPosition(Vector2 sizeDelta, Vector2 anchoredPosition)
    {
        SyncFromLocalPosition();
        _sizeDelta = sizeDelta;
        _anchoredPosition = anchoredPosition;
        RectChanged();
    }

    private static float Get(Vector2 v, int i) => i == 0 ? v.X : v.Y;
    private static void Set(ref Vector2 v, int i, float value) { if (i == 0) v.X = value; else v.Y = value; }

    private Vector2 ParentSize => Parent is RectTransform p ? p.Size : Vector2.Zero;

    /// <summary>Where, in the parent's local space, an anchored position of zero puts the pivot.</summary>
    private Vector2 AnchorReference()
    {
        if (Parent is not RectTransform p) return Vector2.Zero;
        var pr = p.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.Min + pr.Size * anchor;
    }

    // A plain local-position write (or a world-position one) moves the rectangle; read it back as an anchored position.
    private void SyncFromLocalPosition()
    {
        if (_applying) return;
        var local = LocalPosition;
        if (local == _writtenLocalPosition) return;
        _anchoredPosition = new Vector2(local.X, local.Y) - AnchorReference();
        _writtenLocalPosition = local;
    }

    private void ApplyPosition()
    {
        var reference = AnchorReference();
        var z = LocalPosition.Z;
        var target = new Vector3(reference + _anchoredPosition, z);
        _writtenLocalPosition = target;
        if (LocalPosition == target) return;
        _applying = true;
        try { LocalPosition = target; }
        finally { _applying = false; }
    }

    private void RectChanged()
    {
        ApplyPosition();
        BumpRect();
    }

    private void BumpRect()
    {
        _rectVersion++;
        NotifyDimensionsChanged();
        for (int i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child)
            {
                child.SyncFromLocalPosition();
                child.ApplyPosition();
                child.BumpRect();
            }
    }

    private void NotifyDimensionsChanged()
    {
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRectDimensionsListener listener && components[i].IsAlive) listener.OnRectTransformDimensionsChange();
    }

    protected override void OnParentChanged()
    {
        base.OnParentChanged();
        // The local position the parent change computed keeps the world placement; read it as the new anchored position.
        _writtenLocalPosition = new Vector3(float.NaN);
        SyncFromLocalPosition();
        BumpRect();
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is IRectDimensionsListener listener && components[i].IsAlive) listener.OnTransformParentChanged();
        // A group above now has one more child to place.
        if (Parent is RectTransform parent) UI.LayoutRebuilder.MarkLayoutForRebuild(parent);
    }

    internal override void RunAwake()
    {
        base.RunAwake();
        _writtenLocalPosition = new Vector3(float.NaN);
        SyncFromLocalPosition();
    }
}
