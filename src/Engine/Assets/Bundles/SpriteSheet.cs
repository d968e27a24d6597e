using System.Text.Json;

namespace scenelib;

/// <summary>
/// The sprites cut from one image, as written in the image's side file "<c>name.sprites.json</c>":
/// <c>{"sprites":[{"name":"a","rect":[0,0,16,16],"pivot":[0.5,0.5],"border":[0,0,0,0],"pixelsPerUnit":100}]}</c>.
/// </summary>
public sealed class SpriteSheet
{
    public List<SpriteEntry> Sprites { get; set; } = new();

    public static SpriteSheet? Parse(ReadOnlySpan<byte> json, out string reason)
    {
        try
        {
            var sheet = JsonSerializer.Deserialize(json, BundleFormat.Json<SpriteSheet>());
            reason = sheet == null ? "sprite sheet is empty" : "";
            return sheet;
        }
        catch (JsonException e)
        {
            reason = "sprite sheet is not valid JSON: " + e.Message;
            return null;
        }
    }
}
