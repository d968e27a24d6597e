using System.Numerics;
using scenelib;
using scenelib.EventSystems;
using scenelib.UI;

/// <summary>
/// A scroll view that does not scroll under two fingers: with more than one touch down a drag becomes a pinch that
/// works out a zoom <see cref="scale"/> (between 0.17 and 1.05) from how far the fingers moved apart since the
/// pinch began. Nothing applies the scale yet; it is there for the view's owner to read.
/// </summary>
public sealed class PinchZoom : ScrollRect
{
    private const float MinScale = 0.17f, MaxScale = 1.05f;

    public RectTransform? rectTransform;
    public Touch lastTouch1;
    public Touch lastTouch2;
    /// <summary>Pixels of finger travel per unit of scale.</summary>
    public float zoomFactor = 100;
    public float scale = 1;
    // Designer settings the templates carry; the pinch does not read them.
    public float zoomSpeedPinch = 0.001f;
    public float zoomSpeedMouseScrollWheel = 0.05f;
    public float zoomMin = 0.1f;
    public float zoomMax = 1;
    public int type = 1;

    protected override void Awake()
    {
        base.Awake();
        rectTransform = Transform as RectTransform;
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (Input.TouchCount <= 1) base.OnBeginDrag(eventData);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (Input.TouchCount > 1) ZoomStep();
        else base.OnDrag(eventData);
    }

    /// <summary>At the start (or end) of a finger's touch the pinch starts again from here; otherwise the scale follows the fingers.</summary>
    public void ZoomStep()
    {
        if (Input.TouchCount < 2) return;
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var phase = Input.GetTouch(i).Phase;
            if (phase is TouchPhase.Began or TouchPhase.Ended or TouchPhase.Canceled)
            {
                lastTouch1 = Input.GetTouch(0);
                lastTouch2 = Input.GetTouch(1);
                return;
            }
        }
        // A designer's zero factor would divide by zero.
        if (zoomFactor == 0) return;
        float before = Vector2.Distance(lastTouch1.Position, lastTouch2.Position);
        float now = Vector2.Distance(Input.GetTouch(0).Position, Input.GetTouch(1).Position);
        scale = Math.Clamp(scale + (before - now) / zoomFactor, MinScale, MaxScale);
    }
}
