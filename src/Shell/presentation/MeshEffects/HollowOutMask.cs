using System.Numerics;
using scenelib;
using scenelib.UI;

/// <summary>
/// A full-rectangle graphic in its own colour with a rectangular hole over a target element, so what lies under the
/// hole shows through. The hole follows the target when <see cref="SetTarget"/> or <see cref="SetTargetRectTransform"/>
/// runs, not when the target moves later. Target and mask are expected to share one parent space: the hole is drawn
/// from the target's anchored position, pivot and size.
/// </summary>
public class HollowOutMask : MaskableGraphic
{
    private RectTransform? _target;
    private Vector3 _targetMin;
    private Vector3 _targetMax;
    private bool _canRefresh = true;
    private RectTransform? _cacheTrans;

    public void SetTarget(RectTransform? target)
    {
        _target = target;
        _canRefresh = true;
        RefreshView();
    }

    /// <summary>Refreshes from the target; the arguments do not enter the result.</summary>
    public void SetTargetRectTransform(Vector3 pos, Vector2 _size)
    {
        if (LiveTarget == null) return;
        _canRefresh = true;
        RefreshView();
    }

    public void SetTargetRectFunc() { }

    /// <summary>The target, or null when there is none or it has been destroyed.</summary>
    private RectTransform? LiveTarget => _target != null && _target.IsAlive ? _target : null;

    private bool HasHole => _targetMin != Vector3.Zero || _targetMax != Vector3.Zero;

    protected override void Awake()
    {
        base.Awake();
        _cacheTrans = RectTransform;
        RefreshView();
    }

    private void RefreshView()
    {
        if (!_canRefresh) return;
        _canRefresh = false;
        var target = LiveTarget;
        if (target == null)
        {
            _targetMin = _targetMax = Vector3.Zero;
            SetAllDirty();
            return;
        }
        var centre = RelativeCentre(_cacheTrans ?? RectTransform, target);
        // The rectangle's own size, as the drawing uses: a stretched target's size delta says nothing of its size.
        var extents = new Vector3(target.Rect.Width / 2, target.Rect.Height / 2, 0);
        SetCorners(centre - extents, centre + extents);
    }

    private void SetCorners(Vector3 min, Vector3 max)
    {
        if (Vector3.DistanceSquared(min, _targetMin) < 1e-10f && Vector3.DistanceSquared(max, _targetMax) < 1e-10f) return;
        _targetMin = min;
        _targetMax = max;
        SetAllDirty();
    }

    /// <summary>The centre of the target's corners in the mask's local space.</summary>
    private static Vector3 RelativeCentre(RectTransform mask, RectTransform target)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        target.GetWorldCorners(corners);
        var toLocal = mask.WorldToLocalMatrix;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var corner in corners)
        {
            var p = Vector3.Transform(corner, toLocal);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min + max) / 2;
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        var target = LiveTarget;
        if (!HasHole || target == null)
        {
            base.OnPopulateMesh(vh);
            return;
        }
        vh.Clear();
        var size = RectTransform.Rect.Size;
        var pivot = RectTransform.Pivot;
        float left = -pivot.X * size.X, right = (1 - pivot.X) * size.X;
        float bottom = -pivot.Y * size.Y, top = (1 - pivot.Y) * size.Y;
        var tSize = target.Rect.Size;
        var tPivot = target.Pivot;
        var anchored = target.AnchoredPosition;
        // A target sticking out of the mask must not fold the frame outside it.
        float innerLeft = Math.Clamp(anchored.X - tPivot.X * tSize.X, left, right);
        float innerRight = Math.Clamp(anchored.X + (1 - tPivot.X) * tSize.X, left, right);
        float innerBottom = Math.Clamp(anchored.Y - tPivot.Y * tSize.Y, bottom, top);
        float innerTop = Math.Clamp(anchored.Y + (1 - tPivot.Y) * tSize.Y, bottom, top);

        Color32 c = Color;
        Span<Vector2> corners =
        [
            new(left, top), new(right, top), new(right, bottom), new(left, bottom),
            new(innerLeft, innerTop), new(innerRight, innerTop), new(innerRight, innerBottom), new(innerLeft, innerBottom),
        ];
        foreach (var p in corners)
        {
            var v = UIVertex.Simple;
            v.Position = new Vector3(p.X, p.Y, 0);
            v.Color = c;
            vh.AddVertex(v);
        }
        vh.AddTriangle(4, 0, 1);
        vh.AddTriangle(4, 1, 5);
        vh.AddTriangle(5, 1, 2);
        vh.AddTriangle(5, 2, 6);
        vh.AddTriangle(6, 2, 3);
        vh.AddTriangle(6, 3, 7);
        vh.AddTriangle(7, 3, 0);
        vh.AddTriangle(7, 0, 4);
    }
}
