using scenelib;

namespace Framework.Utils;

public static partial class MethodsExtensions
{
    /// <summary>Replaces the renderer's alpha; its r, g and b stay.</summary>
    public static void SetAlpha(this SpriteRenderer renderer, float alpha) => renderer.Color = renderer.Color with { A = alpha };
}
