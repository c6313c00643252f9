/*
 * Holds a 16-byte digest as two 64-bit halves that compare by value, and converts it from raw
 * bytes and to and from text; parsing ends in the same byte conversion, so both routes give equal
 * values.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>A 128-bit content hash (the MD5 of a bundle file), written as 32 lowercase hexadecimal digits.</summary>
public readonly record struct Hash128(ulong High, ulong Low)
{
    public static readonly Hash128 Zero = default;

    public bool IsValid => this != Zero;

    public static Hash128 FromBytes(ReadOnlySpan<byte> sixteen)
    {
        if (sixteen.Length != 16) throw new ArgumentException("A 128-bit hash needs exactly 16 bytes.", nameof(sixteen));
        // Big-endian keeps the digits in byte order: bytes 01 02 ... print as "0102...", where
        // little-endian would reverse each half.
        return new Hash128(BinaryPrimitives.ReadUInt64BigEndian(sixteen), BinaryPrimitives.ReadUInt64BigEndian(sixteen[8..]));
    }

    /// <summary>Parses 32 hexadecimal digits; anything else yields false.</summary>
    public static bool TryParse(string? text, out Hash128 hash)
    {
        hash = Zero;
        if (text is null || text.Length != 32) return false;
        Span<byte> bytes = stackalloc byte[16];
        try
        {
            Convert.FromHexString(text, bytes, out _, out int written);
            if (written != 16) return false;
        }
        catch (FormatException)
        {
            return false;
        }
        hash = FromBytes(bytes);
        return true;
    }

    /// <summary>
    /// Padding each half to 16 digits keeps leading zeros, without which TryParse would reject the
    /// text by its length.
    /// </summary>
    public override string ToString() => High.ToString("x16") + Low.ToString("x16");
}
