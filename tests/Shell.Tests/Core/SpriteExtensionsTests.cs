/*
 * Checks that setting a sprite's alpha replaces that one channel and keeps red, green and blue,
 * whether the old alpha was zero, partial or full.
 */
using Framework.Utils;
using scenelib;

namespace Shell.Tests.Core;

[Collection(ProcessStateCollection.Name)]
public sealed class SpriteExtensionsTests
{
    private readonly SceneFixture _scene = new();

    public static TheoryData<Color, float> AlphaChanges => new()
    {
        // colour before, alpha given
        { new Color(0.2f, 0.4f, 0.6f, 0.8f), 0.25f },
        { new Color(1f, 0f, 0.5f, 0f), 1f },
        { new Color(0.1f, 0.9f, 0.3f, 1f), 0f },
        { Color.White, 0.5f },
    };

    [Theory]
    [MemberData(nameof(AlphaChanges))]
    public void SetAlpha_keeps_red_green_blue_and_takes_the_alpha(Color before, float alpha)
    {
        var renderer = new SceneObject("sprite").AddComponent<SpriteRenderer>();
        renderer.Color = before;

        renderer.SetAlpha(alpha);

        Assert.Equal(new Color(before.R, before.G, before.B, alpha), renderer.Color);
    }

    /// <summary>
    /// An extension method can be called on a null reference, so the failure comes from inside
    /// SetAlpha when it uses the renderer.
    /// </summary>
    [Fact]
    public void SetAlpha_on_no_renderer_fails() =>
        Assert.Throws<NullReferenceException>(() => ((SpriteRenderer)null!).SetAlpha(0.5f));
}
