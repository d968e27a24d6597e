/*
 * Moves, scales and turns a Transform by assigning whole vectors. The single-axis setters read the
 * current vector, replace one component in a copy and assign that copy back, because changing the
 * copy alone would not reach the Transform. No state is kept between calls; the methods differ in
 * using world or local values and in what becomes of the components the caller does not pass.
 */
using System.Numerics;
using scenelib;

namespace Framework.Utils;

// One coordinate at a time. SetPositionX/Y and SetLocalPositionX/Y put z at 0: the scripts rely on that.
public static partial class MethodsExtensions
{
    /// <summary>
    /// Keeps y and z: from (1, 2, 5), SetX(9) gives (9, 2, 5), while SetPositionX(9) gives (9, 2,
    /// 0).
    /// </summary>
    public static void SetX(this Transform t, float x) => t.Position = t.Position with { X = x };
    public static void SetY(this Transform t, float y) => t.Position = t.Position with { Y = y };
    public static void SetZ(this Transform t, float z) => t.Position = t.Position with { Z = z };

    public static void SetLocalX(this Transform t, float x) => t.LocalPosition = t.LocalPosition with { X = x };
    public static void SetLocalY(this Transform t, float y) => t.LocalPosition = t.LocalPosition with { Y = y };
    public static void SetLocalZ(this Transform t, float z) => t.LocalPosition = t.LocalPosition with { Z = z };

    public static void SetPosition(this Transform t, Vector3 position) => t.Position = position;
    /// <summary>
    /// Discards the current z; a caller that needs depth must use the Vector3 overload.
    /// </summary>
    public static void SetPosition(this Transform t, Vector2 position) => t.Position = new Vector3(position, 0);
    public static void SetLocalPosition(this Transform t, Vector3 position) => t.LocalPosition = position;
    public static void SetLocalPosition(this Transform t, Vector2 position) => t.LocalPosition = new Vector3(position, 0);

    public static void SetPositionX(this Transform t, float x) => t.Position = new Vector3(x, t.Position.Y, 0);
    public static void SetPositionY(this Transform t, float y) => t.Position = new Vector3(t.Position.X, y, 0);
    /// <summary>
    /// Only local y survives; use SetLocalX where local z must stay.
    /// </summary>
    public static void SetLocalPositionX(this Transform t, float x) => t.LocalPosition = new Vector3(x, t.LocalPosition.Y, 0);
    public static void SetLocalPositionY(this Transform t, float y) => t.LocalPosition = new Vector3(t.LocalPosition.X, y, 0);

    /// <summary>Scales x and y by <paramref name="scale"/>; z keeps its scale.</summary>
    public static void SetLocalScale(this Transform t, float scale) => t.LocalScale = new Vector3(scale, scale, t.LocalScale.Z);
    /// <summary>
    /// Replaces z too, unlike the float overload.
    /// </summary>
    public static void SetLocalScale(this Transform t, Vector3 scale) => t.LocalScale = scale;

    /// <summary>
    /// Writes back x and y as just read, so only z turns.
    /// </summary>
    public static void SetAngleZ(this Transform t, float angle) => t.EulerAngles = t.EulerAngles with { Z = angle };
    public static void SetLocalAngleZ(this Transform t, float angle) => t.LocalEulerAngles = t.LocalEulerAngles with { Z = angle };
}
