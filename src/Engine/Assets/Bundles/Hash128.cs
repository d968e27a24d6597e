/*
 * Stores a 128-bit hash as two 64-bit halves and converts it to and from bytes and hexadecimal
 * text. FromBytes and TryParse both put the first half of their input in the high word, so
 * ToString prints the digits in byte order. Equality and the hash code compare those two words and
 * never the text.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace scenelib;

/// <summary>A 128-bit content hash written as 32 lowercase hexadecimal digits; all zeros means "no hash".</summary>
public readonly struct Hash128 : IEquatable<Hash128>
{
    private readonly ulong _high;
    private readonly ulong _low;

    public Hash128(ulong high, ulong low) { _high = high; _low = low; }

    public bool IsValid => (_high | _low) != 0;

    /// <summary>The hash of 16 bytes in order (an MD5 digest, for example).</summary>
    public static Hash128 FromBytes(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length != 16) throw new ArgumentException("a 128-bit hash takes 16 bytes", nameof(bytes));
        // Big-endian keeps the first byte leftmost: input starting 01 00 gives text starting
        // "0100".
        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(bytes), BinaryPrimitives.ReadUInt64BigEndian(bytes[8..]));
    }

    public static bool TryParse(string? text, out Hash128 hash)
    {
        // A failed parse leaves the all-zero hash, but 32 zero digits parse successfully to the
        // same value, so only the return value tells them apart.
        hash = default;
        if (text == null || text.Length != 32) return false;
        if (!ulong.TryParse(text.AsSpan(0, 16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var high)
            || !ulong.TryParse(text.AsSpan(16), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var low))
            return false;
        hash = new Hash128(high, low);
        return true;
    }

    public static Hash128 Parse(string text) =>
        TryParse(text, out var hash) ? hash : throw new FormatException($"\"{text}\" is not 32 hexadecimal digits");

    /// <summary>
    /// Without padding to 16 digits a high half of 1 would print as "1", and TryParse refuses text
    /// that is not 32 long.
    /// </summary>
    public override string ToString() => _high.ToString("x16", CultureInfo.InvariantCulture) + _low.ToString("x16", CultureInfo.InvariantCulture);

    public bool Equals(Hash128 other) => _high == other._high && _low == other._low;
    public override bool Equals(object? obj) => obj is Hash128 h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(_high, _low);
    public static bool operator ==(Hash128 a, Hash128 b) => a.Equals(b);
    public static bool operator !=(Hash128 a, Hash128 b) => !a.Equals(b);
}
