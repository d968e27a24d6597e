namespace scenelib.UI;

/// <summary>
/// Draws the effects (particles, lines, trails) that stand inside a canvas, for the UI renderer, which calls it where
/// each one's object stands in the canvas's hierarchy: over what comes before it, under what comes after.
/// </summary>
internal interface ICanvasEffects
{
    bool IsEffect(Component component);

    void Draw(Component effect);
}
