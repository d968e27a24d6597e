/*
 * Stores a colour as four bytes and compares them exactly; the conversions to and from float
 * channels live in Color.
 */
namespace scenelib;

/// <summary>RGBA colour with byte channels, the form vertices and pixels carry.</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte R, G, B, A;

    public Color32(byte r, byte g, byte b, byte a) { R = r; G = g; B = b; A = a; }

    public static Color32 White => new(255, 255, 255, 255);

    public static bool operator ==(Color32 a, Color32 b) => a.Equals(b);
    public static bool operator !=(Color32 a, Color32 b) => !a.Equals(b);

    public bool Equals(Color32 other) => R == other.R && G == other.G && B == other.B && A == other.A;
    public override bool Equals(object? obj) => obj is Color32 c && Equals(c);
    /// <summary>
    /// Each channel keeps its own eight bits, so different colours never share a hash; alpha
    /// reaches the sign bit, which makes opaque white -1.
    /// </summary>
    public override int GetHashCode() => R | (G << 8) | (B << 16) | (A << 24);
    public override string ToString() => $"RGBA({R}, {G}, {B}, {A})";
}
