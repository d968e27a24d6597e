namespace scenelib.UI;

/// <summary>How an image lays its sprite over its rectangle.</summary>
public enum ImageType
{
    /// <summary>Stretched over the whole rectangle.</summary>
    Simple = 0,
    /// <summary>Nine-sliced: corners keep their size, edges and centre stretch.</summary>
    Sliced = 1,
    /// <summary>Like sliced, with the edges and the centre repeated instead of stretched.</summary>
    Tiled = 2,
    /// <summary>Only a part shown, by <see cref="Image.FillAmount"/> and <see cref="Image.FillMethod"/>.</summary>
    Filled = 3,
}
