/// <summary>The axis normal to a polygon's plane.</summary>
public enum Vectortype
{
    x = 0,
    y = 1,
    z = 2,
}
