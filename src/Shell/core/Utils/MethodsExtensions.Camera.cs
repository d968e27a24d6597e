using System.Numerics;
using scenelib;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    /// <summary>
    /// The point of the canvas's rectangle under a screen point, seen through the canvas's world camera; (0, 0) when the
    /// rectangle is seen edge-on. Logs the camera and the outcome at error level, which the scripts' authors read.
    /// </summary>
    public static Vector2 ScreenPointToLocalPoint(this Canvas canvas, Vector3 position)
    {
        var camera = canvas.WorldCamera;
        Log.Error($"ScreenPointToLocalPoint camera: {(camera == null ? "null" : camera.SceneObject.Name)}");
        bool converted = canvas.RectTransform.ScreenPointToLocalPoint(new Vector2(position.X, position.Y), camera, out var local);
        Log.Error($"ScreenPointToLocalPoint converted: {converted}");
        return converted ? local : Vector2.Zero;
    }

    /// <summary>
    /// A world position as an offset on the canvas, mirrored on both axes: the viewport centre gives (0, 0), the upper
    /// right corner (-w/2, -h/2). The scripts place their markers by this. A null camera means the main camera.
    /// </summary>
    public static Vector2 WorldToCanvas(this Canvas canvas, Vector3 worldPosition, Camera? camera = null)
    {
        if (camera == null) camera = Camera.Main;
        if (camera == null) throw new InvalidOperationException("No camera was given and there is no main camera.");
        var viewport = camera.WorldToViewportPoint(worldPosition);
        var size = canvas.RectTransform.SizeDelta;
        return new Vector2(size.X * 0.5f - viewport.X * size.X, size.Y * 0.5f - viewport.Y * size.Y);
    }

    /// <summary>
    /// Zooms an orthographic camera to <paramref name="defaultSize"/> / <paramref name="value"/> and returns that size;
    /// other cameras are left alone (0). A zoom that gives no finite size (0, say) is refused and the camera kept.
    /// </summary>
    public static float Scale(this Camera camera, float value, float defaultSize)
    {
        if (!camera.Orthographic) return 0;
        float size = defaultSize / value;
        if (!float.IsFinite(size))
            throw new ArgumentOutOfRangeException(nameof(value), value, $"A zoom of {value} gives no orthographic size from {defaultSize}.");
        camera.OrthographicSize = size;
        return size;
    }
}
