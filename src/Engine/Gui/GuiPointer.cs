using System.Numerics;

namespace scenelib;

/// <summary>The pointer as the immediate-mode controls see it: touch 0 (the left mouse button) in pixels from the top left.</summary>
internal readonly record struct GuiPointer(Vector2 Position, bool Down, bool Up, bool Held)
{
    public static GuiPointer Read()
    {
        for (int i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.FingerId != 0) continue;
            bool up = touch.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new GuiPointer(FromScreen(touch.Position), touch.Phase == TouchPhase.Began, up, !up);
        }
        var mouse = Input.MousePosition;
        return new GuiPointer(FromScreen(new Vector2(mouse.X, mouse.Y)), false, false, false);
    }

    private static Vector2 FromScreen(Vector2 p) => new(p.X, Screen.Height - p.Y);
}
