using System.Numerics;
using scenelib.EventSystems;

namespace scenelib.UI;

/// <summary>
/// Finds the graphics of its canvas under a pointer: hit targets that were drawn last frame, whose rectangle holds the
/// point, that no canvas group above them stops from receiving hits, no mask cuts off and no raycast filter refuses.
/// Canvases drawn later (higher sort order, then created later) are hit first; within a canvas the later-drawn
/// graphic is on top. Nested canvases that draw in their own order, or carry their own raycaster, are left to theirs.
/// </summary>
public class GraphicRaycaster : BaseRaycaster
{
    // Raycasts run one at a time on the main thread, so every raycaster shares these scratch lists.
    private static readonly List<Graphic> _graphics = new();
    private static readonly List<RaycastResult> _hits = new();
    private static readonly List<ICanvasRaycastFilter> _filters = new();

    /// <summary>When set, hits on the back of a graphic turned away from the screen are ignored.</summary>
    public bool IgnoreReversedGraphics { get; set; } = true;

    public Canvas? Canvas => GetComponent<Canvas>();

    public Camera? EventCamera
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return null;
            var root = canvas.RootCanvas;
            return root.RenderMode == RenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        }
    }

    public override int SortOrderPriority
    {
        get
        {
            var canvas = Canvas;
            return canvas == null ? int.MinValue : canvas.RenderOrder;
        }
    }

    /// <summary>Among canvases of one sort order, the one created later draws later.</summary>
    public override int RenderOrderPriority
    {
        get
        {
            var root = DrawRoot();
            return root == null ? int.MinValue : (int)Math.Min(root.CreationOrder, int.MaxValue);
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var canvas = Canvas;
        if (canvas == null || !canvas.IsActiveAndEnabled) return;
        var point = eventData.Position;
        var camera = EventCamera;
        var worldToScreen = canvas.WorldToScreen();

        _graphics.Clear();
        Collect(canvas.Transform, isRoot: true);
        _hits.Clear();
        foreach (var g in _graphics)
        {
            if (!g.RaycastTarget || g.Depth < 0 || !g.IsActiveAndEnabled) continue;
            var m = g.Transform.LocalToWorldMatrix * worldToScreen;
            if (!ScreenPoints.ToLocal(m, point, out var local) || !g.RectTransform.Rect.Contains(local)) continue;
            if (IgnoreReversedGraphics && FacesAway(g)) continue;
            if (!g.Raycast(point, camera) || !FiltersAllow(g, canvas, point, camera)) continue;
            _hits.Add(new RaycastResult
            {
                SceneObject = g.SceneObject,
                Module = this,
                Depth = g.Depth,
                SortingOrder = canvas.RenderOrder,
                ScreenPosition = point,
                WorldPosition = g.Transform.TransformPoint(new Vector3(local, 0)),
                WorldNormal = g.Transform.TransformDirection(-Vector3.UnitZ),
            });
        }
        _hits.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        for (int i = 0; i < _hits.Count; i++)
        {
            var hit = _hits[i];
            hit.Index = resultAppendList.Count;
            resultAppendList.Add(hit);
        }
        _hits.Clear();
        _graphics.Clear();
    }

    /// <summary>The canvas whose place in the draw order this canvas's graphics take.</summary>
    private Canvas? DrawRoot()
    {
        for (var c = Canvas; c != null; c = c.ParentCanvas())
            if (c.DrawsSeparately) return c;
        return null;
    }

    private static void Collect(Transform t, bool isRoot)
    {
        var so = t.SceneObject;
        if (!so.ActiveInHierarchy) return;
        if (!isRoot)
        {
            var nested = so.GetComponent<Canvas>();
            if (nested != null && nested.Enabled && (nested.OverrideSorting || HasOwnRaycaster(so))) return;
        }
        so.CollectComponents(_graphics);
        for (int i = 0; i < t.ChildCount; i++) Collect(t.GetChild(i), false);
    }

    private static bool HasOwnRaycaster(SceneObject so)
    {
        var raycaster = so.GetComponent<GraphicRaycaster>();
        return raycaster != null && raycaster.IsActiveAndEnabled;
    }

    // Only a turn about x or y shows a graphic's back; a mirrored one (negative scale) still faces the screen.
    private static bool FacesAway(Graphic g) => Vector3.Transform(Vector3.UnitZ, g.Transform.Rotation).Z < 0;

    private static bool FiltersAllow(Graphic g, Canvas canvas, Vector2 point, Camera? camera)
    {
        for (var t = g.Transform; t != null; t = t.Parent)
        {
            _filters.Clear();
            t.SceneObject.CollectComponents(_filters);
            foreach (var filter in _filters)
            {
                if (filter is Behaviour b && !b.IsActiveAndEnabled) continue;
                if (!filter.IsRaycastLocationValid(point, camera)) { _filters.Clear(); return false; }
            }
            if (t == canvas.Transform) break;
        }
        _filters.Clear();
        return true;
    }
}
