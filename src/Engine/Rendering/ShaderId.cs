namespace scenelib.Rendering;

/// <summary>A shader program owned by a render device. Zero is the plain way of drawing: texture times vertex colour.</summary>
public readonly record struct ShaderId(int Value)
{
    public static ShaderId Plain => new(0);
}
