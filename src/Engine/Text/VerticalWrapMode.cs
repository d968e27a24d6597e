namespace scenelib;

/// <summary>What text does at the bottom of its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are left out.</summary>
    Truncate = 0,
    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
