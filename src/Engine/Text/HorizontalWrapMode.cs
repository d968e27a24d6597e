namespace scenelib;

/// <summary>What text does at the right edge of its rectangle.</summary>
public enum HorizontalWrapMode
{
    /// <summary>Breaks lines at word boundaries (or anywhere in words longer than the line).</summary>
    Wrap = 0,
    /// <summary>Lines run past the edge.</summary>
    Overflow = 1,
}
