/*
 * Holds up to four sprites, one per non-normal state, and compares them as a value. Both operators
 * and the object overload end in the typed comparison, so equality has a single definition.
 */
namespace scenelib.UI;

/// <summary>The sprites a selectable's image shows in each state; a missing one shows the image's own sprite.</summary>
public struct SpriteState : IEquatable<SpriteState>
{
    public Sprite? HighlightedSprite { get; set; }
    public Sprite? PressedSprite { get; set; }
    public Sprite? SelectedSprite { get; set; }
    public Sprite? DisabledSprite { get; set; }

    /// <summary>
    /// Compares by identity: two separate sprite objects with the same picture differ, while two
    /// missing sprites match.
    /// </summary>
    public readonly bool Equals(SpriteState o) =>
        ReferenceEquals(HighlightedSprite, o.HighlightedSprite) && ReferenceEquals(PressedSprite, o.PressedSprite)
        && ReferenceEquals(SelectedSprite, o.SelectedSprite) && ReferenceEquals(DisabledSprite, o.DisabledSprite);

    public override readonly bool Equals(object? obj) => obj is SpriteState s && Equals(s);
    public override readonly int GetHashCode() => HashCode.Combine(HighlightedSprite, PressedSprite, SelectedSprite, DisabledSprite);
    public static bool operator ==(SpriteState a, SpriteState b) => a.Equals(b);
    public static bool operator !=(SpriteState a, SpriteState b) => !a.Equals(b);
}
