namespace Stagecraft.ListView;

/// <summary>The direction items follow each other in a <see cref="ListView"/>.</summary>
public enum ListArrangement
{
    /// <summary>Item 0 at the top; scrolls vertically.</summary>
    TopToBottom,
    /// <summary>Item 0 at the left; scrolls horizontally.</summary>
    LeftToRight,
}
