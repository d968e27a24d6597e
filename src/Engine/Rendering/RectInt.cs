namespace scenelib;

/// <summary>An integer rectangle: X and Y are its bottom-left corner, y up.</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public int XMax => X + Width;
    public int YMax => Y + Height;
}
