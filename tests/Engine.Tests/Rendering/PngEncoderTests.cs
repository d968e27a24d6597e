/*
 * Round-trips random RGBA pixels through the PNG encoder and an independent decoder, once with
 * alpha and once without.
 */
using scenelib.Rendering;
using StbImageSharp;

namespace Engine.Tests.Rendering;

public sealed class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 2)]
    [InlineData(257, 130)]
    public void Encoded_images_decode_to_the_same_pixels(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // The seed comes from the size, so a failing case repeats with the same pixels.
        new Random(width * 1000 + height).NextBytes(pixels);

        var png = PngEncoder.Encode(pixels, width, height);
        var decoded = ImageResult.FromMemory(png, ColorComponents.RedGreenBlueAlpha);

        Assert.Equal((width, height), (decoded.Width, decoded.Height));
        Assert.Equal(pixels, decoded.Data);
        Assert.Equal(new byte[] { 0xAE, 0x42, 0x60, 0x82 }, png[^4..]); // the decoder skips CRCs; IEND's is fixed
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(257, 130)]
    public void Rgb_images_keep_the_colours_and_drop_the_alpha(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        new Random(width + height).NextBytes(pixels);

        var png = PngEncoder.EncodeRgb(pixels, width, height);
        // Default keeps the file's own channel count, so the check sees three channels and not an
        // alpha added by the decoder.
        var decoded = ImageResult.FromMemory(png, ColorComponents.Default);

        Assert.Equal((width, height, ColorComponents.RedGreenBlue), (decoded.Width, decoded.Height, decoded.SourceComp));
        // Index 3 of each group of four is alpha; the rest must come back in order.
        Assert.Equal(pixels.Where((_, i) => i % 4 != 3), decoded.Data);
    }
}
