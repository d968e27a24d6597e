using System.Numerics;

namespace scenelib;

/// <summary>
/// A view of the world. Orthographic: <see cref="OrthographicSize"/> is half the view's height in world units; the
/// camera looks along its local +z. Converts between world, viewport (0..1, origin bottom left) and screen pixels.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = new();

    public bool Orthographic { get; set; } = true;

    public float OrthographicSize { get; set; } = 5;

    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get; set; } = 60;

    public float NearClipPlane { get; set; } = 0.3f;
    public float FarClipPlane { get; set; } = 1000;

    /// <summary>The part of the screen the camera draws into, normalised.</summary>
    public Rect Rect { get; set; } = new(0, 0, 1, 1);

    public float Depth { get; set; }

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0);

    public int CullingMask { get; set; } = -1;

    /// <summary>The callback of the camera events, given the camera that is about to draw or has drawn.</summary>
    public delegate void CameraCallback(Camera cam);

    /// <summary>Raised before a camera culls the world it is about to draw.</summary>
    public static event CameraCallback? OnPreCull;

    /// <summary>Raised before a camera draws the world.</summary>
    public static event CameraCallback? OnPreRender;

    /// <summary>Raised after a camera has drawn the world.</summary>
    public static event CameraCallback? OnPostRender;

    internal static void RaisePreCull(Camera cam) => EngineCallbacks.Raise(OnPreCull, h => h(cam), "Camera.OnPreCull");
    internal static void RaisePreRender(Camera cam) => EngineCallbacks.Raise(OnPreRender, h => h(cam), "Camera.OnPreRender");
    internal static void RaisePostRender(Camera cam) => EngineCallbacks.Raise(OnPostRender, h => h(cam), "Camera.OnPostRender");

    /// <summary>The first enabled camera tagged "MainCamera", or null.</summary>
    public static Camera? Main
    {
        get
        {
            foreach (var c in EnabledCameras)
                if (c.IsAlive && c.SceneObject.World == World.Current && c.SceneObject.Tag == "MainCamera") return c;
            return null;
        }
    }

    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float w = Screen.Width, h = Screen.Height;
            return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    public int PixelWidth => (int)PixelRect.Width;
    public int PixelHeight => (int)PixelRect.Height;

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0 ? p.Width / p.Height : 1;
        }
    }

    /// <summary>World units one screen pixel spans at <paramref name="distance"/> in front of the camera.</summary>
    public float WorldUnitsPerPixel(float distance)
    {
        var height = PixelRect.Height;
        if (height <= 0) return 1;
        var viewHeight = Orthographic ? 2 * OrthographicSize : 2 * distance * MathF.Tan(FieldOfView * MathF.PI / 360);
        return viewHeight / height;
    }

    /// <summary>World to screen pixels for an orthographic camera (z keeps the distance along the view).</summary>
    public Matrix4x4 WorldToScreenMatrix
    {
        get
        {
            var p = PixelRect;
                        var halfHeight = OrthographicSize;
            var halfWidth = halfHeight * Aspect;
            var viewport = Matrix4x4.CreateScale(p.Width / (2 * halfWidth), p.Height / (2 * halfHeight), 1)
                           * Matrix4x4.CreateTranslation(p.X + p.Width / 2, p.Y + p.Height / 2, 0);
            return WorldToView() * viewport;
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToView());
        var (halfWidth, halfHeight) = HalfExtents(local.Z);
        return new Vector3(local.X / (2 * halfWidth) + 0.5f, local.Y / (2 * halfHeight) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var (halfWidth, halfHeight) = HalfExtents(viewport.Z);
        var local = new Vector3((viewport.X - 0.5f) * 2 * halfWidth, (viewport.Y - 0.5f) * 2 * halfHeight, viewport.Z);
        return Vector3.Transform(local, Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position));
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3(p.Width > 0 ? (screen.X - p.X) / p.Width : 0, p.Height > 0 ? (screen.Y - p.Y) / p.Height : 0, screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    /// <summary>The world point under a screen pixel, <paramref name="screen"/>.Z world units in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    private (float HalfWidth, float HalfHeight) HalfExtents(float distance)
    {
        var halfHeight = Orthographic ? OrthographicSize : MathF.Max(Math.Abs(distance), 1e-6f) * MathF.Tan(FieldOfView * MathF.PI / 360);
        return (halfHeight * Aspect, halfHeight);
    }

    // A camera's view ignores its own scale: only where it is and where it looks matter.
    private Matrix4x4 WorldToView()
    {
        var t = Transform;
        var rigid = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        return Matrix4x4.Invert(rigid, out var inverse) ? inverse : Matrix4x4.Identity;
    }

    internal override void OnEnabledInHierarchyChanged(bool enabledNow)
    {
        if (enabledNow) EnabledCameras.Add(this);
        else EnabledCameras.Remove(this);
    }

    internal override void RunDestroy() => EnabledCameras.Remove(this);
}
