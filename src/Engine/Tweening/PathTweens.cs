using System.Numerics;
using scenelib;

namespace Stagecraft.Tweening;

/// <summary>Tweens of a transform along a path of waypoints, and their path settings.</summary>
public static class PathTweens
{
    /// <summary>Moves the transform's world position from where it stands through <paramref name="waypoints"/>.</summary>
    public static PathTweener PathTo(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D) =>
        Start(new PathTweener(t, waypoints, duration, type, mode, local: false));

    /// <summary>Moves the transform's local position from where it stands through <paramref name="waypoints"/>.</summary>
    public static PathTweener LocalPathTo(this Transform t, Vector3[] waypoints, float duration, PathType type = PathType.Linear, PathMode mode = PathMode.Full3D) =>
        Start(new PathTweener(t, waypoints, duration, type, mode, local: true));

    /// <summary>Runs the path on from the last waypoint back to the start; set before the tween starts.</summary>
    public static PathTweener SetClosed(this PathTweener tween, bool closed = true)
    {
        tween.ThrowIfStarted();
        tween.IsClosed = closed;
        return tween;
    }

    /// <summary>Turns the transform to face the point <paramref name="lookAhead"/> (a share of the path, 0 to 1) ahead; 0 stops turning.</summary>
    public static PathTweener SetLookAt(this PathTweener tween, float lookAhead)
    {
        if (!(lookAhead >= 0f && lookAhead <= 1f))
            throw new ArgumentOutOfRangeException(nameof(lookAhead), lookAhead, "The look-ahead is a share of the path from 0 to 1.");
        tween.LookAhead = lookAhead;
        return tween;
    }

    private static PathTweener Start(PathTweener tween)
    {
        TweenManager.Current.Add(tween);
        return tween;
    }
}
