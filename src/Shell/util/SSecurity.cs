using System.Globalization;
using Scripting;

namespace Core.Util;

/// <summary>
/// In-place XXTEA (Corrected Block TEA) over byte arrays. Keys come from the caller: four 32-bit words.
/// </summary>
[ScriptExport]
public static class SSecurity
{
    private const uint DELTA = 0x9E3779B9;

    /// <summary>Enciphers the whole 32-bit words of <paramref name="inData"/> in place; trailing length mod 4 bytes stay in clear. Arrays shorter than 8 bytes are left as they are.</summary>
    /// <returns>Always true.</returns>
    [ScriptHidden]
    public static bool xxteaEncode(byte[]? inData, uint[] key) => Transform(inData, key, encipher: true);

    /// <summary>Deciphers what <see cref="xxteaEncode"/> produced with the same key, in place.</summary>
    /// <returns>Always true.</returns>
    [ScriptHidden]
    public static bool xxteaDecode(byte[]? inData, uint[] key) => Transform(inData, key, encipher: false);

    /// <summary>The byte string enciphered with a key table of four whole numbers (0 to 4294967295), as a new byte string.</summary>
    public static byte[] xxteaEncode(byte[] data, LuaTable key)
    {
        Transform(data, KeyWords(key), encipher: true);
        return data;
    }

    /// <summary>The byte string deciphered with a key table of four whole numbers, as a new byte string.</summary>
    public static byte[] xxteaDecode(byte[] data, LuaTable key)
    {
        Transform(data, KeyWords(key), encipher: false);
        return data;
    }

    /// <summary>Words 1 to 4 of a script's key table.</summary>
    private static uint[] KeyWords(LuaTable key)
    {
        var words = new uint[4];
        int found = 0;
        foreach (var (k, v) in key)
        {
            if (k is not long i || i < 1 || i > 4) continue;
            words[i - 1] = v switch
            {
                long n when n is >= 0 and <= uint.MaxValue => (uint)n,
                double d when d is >= 0 and <= uint.MaxValue && d == Math.Floor(d) => (uint)d,
                _ => throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                    $"XXTEA key word {i} is {v ?? "nil"}; a key is a table of four whole numbers from 0 to 4294967295.")),
            };
            found |= 1 << (int)(i - 1);
        }
        if (found != 0b1111)
            throw new ArgumentException("An XXTEA key needs four 32-bit words (128 bits); pass a table of four whole numbers from 0 to 4294967295.");
        return words;
    }

    private static bool Transform(byte[]? inData, uint[] key, bool encipher)
    {
        if (inData is null || inData.Length < 8)
            return true;
        CheckKey(key);
        uint[] words = ToUIntArray(inData);
        btea(words, encipher ? words.Length : -words.Length, key);
        for (int i = 0; i < words.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(inData.AsSpan(i * 4), words[i]);
        return true;
    }

    /// <summary>Packs whole little-endian 32-bit words; the last length mod 4 bytes are not packed.</summary>
    internal static uint[] ToUIntArray(byte[] inData)
    {
        var words = new uint[inData.Length / 4];
        for (int i = 0; i < words.Length; i++)
            words[i] = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(inData.AsSpan(i * 4));
        return words;
    }

    /// <summary>The XXTEA core: n &gt; 1 enciphers the first n words, n &lt; -1 deciphers the first -n words, otherwise nothing.</summary>
    internal static void btea(uint[] v, int n, uint[] key)
    {
        if (n > 1)
        {
            uint z = v[n - 1], y, sum = 0;
            int rounds = 6 + 52 / n;
            while (rounds-- > 0)
            {
                sum += DELTA;
                uint e = (sum >> 2) & 3;
                int p;
                for (p = 0; p < n - 1; p++)
                {
                    y = v[p + 1];
                    z = v[p] += Mix(y, z, sum, p, e, key);
                }
                y = v[0];
                z = v[n - 1] += Mix(y, z, sum, p, e, key);
            }
        }
        else if (n < -1)
        {
            n = -n;
            int rounds = 6 + 52 / n;
            uint sum = (uint)rounds * DELTA, y = v[0], z;
            while (rounds-- > 0)
            {
                uint e = (sum >> 2) & 3;
                int p;
                for (p = n - 1; p > 0; p--)
                {
                    z = v[p - 1];
                    y = v[p] -= Mix(y, z, sum, p, e, key);
                }
                z = v[n - 1];
                y = v[0] -= Mix(y, z, sum, p, e, key);
                sum -= DELTA;
            }
        }
    }

    private static uint Mix(uint y, uint z, uint sum, int p, uint e, uint[] key) =>
        (((z >> 5) ^ (y << 2)) + ((y >> 3) ^ (z << 4))) ^ ((sum ^ y) + (key[(p & 3) ^ (int)e] ^ z));

    private static void CheckKey(uint[] key)
    {
        if (key is null || key.Length < 4)
            throw new ArgumentException("An XXTEA key needs four 32-bit words (128 bits); pass an array of at least four numbers.", nameof(key));
    }
}
