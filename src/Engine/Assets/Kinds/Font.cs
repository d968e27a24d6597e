namespace scenelib;

/// <summary>A TrueType or OpenType font file, kept as its bytes (in memory, or mapped from an installed file) for the text renderer.</summary>
public sealed class Font : Object
{
    public Font(string name, ReadOnlyMemory<byte> data)
    {
        Name = name;
        Data = data;
    }

    public ReadOnlyMemory<byte> Data { get; }

    /// <summary>Whether the bytes start like a TrueType, OpenType or font collection file.</summary>
    public static bool LooksLikeFontFile(ReadOnlySpan<byte> data) =>
        data.Length >= 12 && (data.StartsWith((ReadOnlySpan<byte>)[0, 1, 0, 0]) || data.StartsWith("OTTO"u8)
                              || data.StartsWith("true"u8) || data.StartsWith("ttcf"u8));
}
