namespace Core.Util;

/// <summary>The standard CRC-32 (reflected, polynomial 0xEDB88320: IEEE 802.3 and zlib).</summary>
[Scripting.ScriptExport]
public static class Crc32
{
    private const uint POLYNOMIAL = 0xEDB88320;

    /// <summary>256 entries, built on first use.</summary>
    private static uint[]? table;

    /// <summary>Builds the lookup table if it is not there yet.</summary>
    public static void InitTable()
    {
        if (table is not null)
            return;
        var entries = new uint[256];
        for (uint i = 0; i < 256; i++)
        {
            uint c = i;
            for (int bit = 0; bit < 8; bit++)
                c = (c & 1) != 0 ? (c >> 1) ^ POLYNOMIAL : c >> 1;
            entries[i] = c;
        }
        table = entries;
    }

    /// <summary>CRC-32 of all bytes; 0 for an absent or empty array (an empty input complements back to 0).</summary>
    public static uint ComputeChecksum(byte[]? bytes)
    {
        if (bytes is null)
            return 0;
        InitTable();
        uint[] t = table!;
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
            crc = t[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return ~crc;
    }

    /// <summary>The checksum as 4 bytes, least significant first.</summary>
    public static byte[] ComputeChecksumBytes(byte[]? bytes)
    {
        var result = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32LittleEndian(result, ComputeChecksum(bytes));
        return result;
    }
}
