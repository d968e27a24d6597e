/*
 * Builds tweens that move, scale or turn a transform by handing Tweens.To a getter for the start
 * value, a setter for the steps and an end value. Setting the transform as target lets the update
 * pass kill the tween once the transform is destroyed. The Euler rotations go through Rotate,
 * which either tweens the angles themselves or remembers the start rotation and applies a growing
 * turn to it.
 */
using System.Numerics;
using scenelib;

namespace Stagecraft.Tweening;

/// <summary>Tweens of a transform's position, rotation and scale; the transform is their target.</summary>
public static class TransformTweens
{
    public static Tweener<Vector3> MoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.Position, v => t.Position = v, end, duration).SetTarget(t);

    public static Tweener<Vector3> LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, end, duration).SetTarget(t);

    /// <summary>
    /// The setter rereads the whole position at each step and replaces X alone, so a tween of Y can
    /// run at the same time without either undoing the other.
    /// </summary>
    public static Tweener<float> MoveXTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.X, v => t.Position = t.Position with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> MoveYTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.Position.Y, v => t.Position = t.Position with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<float> LocalMoveXTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.X, v => t.LocalPosition = t.LocalPosition with { X = v }, end, duration).SetTarget(t);

    public static Tweener<float> LocalMoveYTo(this Transform t, float end, float duration) =>
        Tweens.To(() => t.LocalPosition.Y, v => t.LocalPosition = t.LocalPosition with { Y = v }, end, duration).SetTarget(t);

    public static Tweener<Vector3> ScaleTo(this Transform t, Vector3 end, float duration) =>
        Tweens.To(() => t.LocalScale, v => t.LocalScale = v, end, duration).SetTarget(t);

    /// <summary>A uniform scale on all three axes.</summary>
    public static Tweener<Vector3> ScaleTo(this Transform t, float end, float duration) => ScaleTo(t, new Vector3(end), duration);

    public static Tweener<Vector3> RotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endEuler, duration, mode, local: false);

    public static Tweener<Vector3> LocalRotateTo(this Transform t, Vector3 endEuler, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endEuler, duration, mode, local: true);

    public static Tweener<Quaternion> RotateQuaternionTo(this Transform t, Quaternion end, float duration) =>
        Tweens.To(() => t.Rotation, v => t.Rotation = v, end, duration).SetTarget(t);

    private static Tweener<Vector3> Rotate(Transform t, Vector3 endEuler, float duration, RotateMode mode, bool local)
    {
        // The local flag alone decides which rotation is read and written. LocalRotateTo with
        // WorldAxisAdd still works on the local rotation; the mode changes only the multiplication
        // order.
        Quaternion Get() => local ? t.LocalRotation : t.Rotation;
        void Set(Quaternion q) { if (local) t.LocalRotation = q; else t.Rotation = q; }

        switch (mode)
        {
            case RotateMode.FastBeyond360:
                // Euler angles move as given, so 0 to 720 turns twice.
                return Tweens.To(() => Angles.ToEuler(Get()), v => Set(Angles.ToQuaternion(v)), endEuler, duration).SetTarget(t);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
            {
                Quaternion start = Quaternion.Identity;
                bool worldAxes = mode == RotateMode.WorldAxisAdd;
                // The getter runs when the tween reads its start value, so start is the rotation
                // at that moment, not at this call. It reports zero, so v grows from no turn to
                // endEuler: halfway to (0, 90, 0) with a linear ease, v is (0, 45, 0).
                var tween = Tweens.To(() => { start = Get(); return Vector3.Zero; }, v =>
                {
                    var add = Angles.ToQuaternion(v);
                    // The right factor turns first, so add * start turns about the fixed outer
                    // axes and start * add about the transform's own. Working from start each time
                    // keeps the steps from piling up.
                    Set(worldAxes ? add * start : start * add);
                }, endEuler, duration).SetTarget(t);
                return tween;
            }
            default:
            {
                // The shortest way: slerp between the start rotation and the end rotation.
                Quaternion from = Quaternion.Identity;
                var to = Angles.ToQuaternion(endEuler);
                // The vector runs from zero to UnitX, so v.X is just the eased share of the way.
                // Slerp takes the shorter arc: from 350 to 10 degrees about one axis it turns 20,
                // not 340.
                return Tweens.To(() => { from = Get(); return Vector3.Zero; }, v =>
                {
                    float f = v.X;
                    var q = Quaternion.Slerp(from, to, f);
                    Set(q);
                }, Vector3.UnitX, duration).SetTarget(t);
            }
        }
    }
}
