namespace scenelib.UI;

/// <summary>Where the direction keys take the selection from a selectable.</summary>
public struct Navigation
{
    public enum Mode
    {
        /// <summary>Never selected by keys or clicks.</summary>
        None = 0,
        /// <summary>Left and right find the nearest selectable that way.</summary>
        Horizontal = 1,
        /// <summary>Up and down find the nearest selectable that way.</summary>
        Vertical = 2,
        /// <summary>All four directions find the nearest selectable that way.</summary>
        Automatic = 3,
        /// <summary>Each direction goes to the selectable named for it.</summary>
        Explicit = 4,
    }

    public Mode NavigationMode { get; set; }
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    public static Navigation DefaultNavigation => new() { NavigationMode = Mode.Automatic };
}
