using System.Numerics;
using Platform;
using scenelib;
using scenelib.UI;

namespace Framework.GameCore.Utils;

/// <summary>Device utilities for the scripts: screen points in a panel's coordinates, and vibration.</summary>
[AutoSingleton(true)]
public sealed class GameUtil : SceneSingleton<GameUtil>
{
    public const int MaxVibrationMilliseconds = 10_000;

    public override void Init() { }

    public override void Dispose() { }

    /// <summary>The screen point in <paramref name="rect"/>'s local coordinates; a point whose ray misses the plane still comes back as computed.</summary>
    public static Vector2 SetScreenPos(RectTransform rect, Vector2 pos, Camera? cam)
    {
        rect.ScreenPointToLocalPoint(pos, cam, out var local);
        return local;
    }

    /// <summary>Vibrates for <paramref name="index"/> milliseconds at amplitude <paramref name="time"/> (the scripts' order), both brought into the motor's range.</summary>
    public static void Haptic(int index, int time) =>
        PlatformServices.Vibrator.Vibrate(Math.Clamp(index, 1, MaxVibrationMilliseconds), Math.Clamp(time, 1, 255));
}
