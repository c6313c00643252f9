/*
 * Compares the checksum with known CRC-32 values for text and binary data, and fixes two
 * conventions: null or empty input gives zero, and the byte form puts the low byte first.
 */
using System.Text;
using Core.Util;

namespace Shell.Tests.Util;

public class Crc32Tests
{
    // Values from zlib's crc32.
    [Theory]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("abc", 0x352441C2u)]
    [InlineData("The quick brown fox jumps over the lazy dog", 0x414FA339u)]
    public void ChecksumOfTextMatchesZlib(string text, uint expected) =>
        Assert.Equal(expected, Crc32.ComputeChecksum(Encoding.ASCII.GetBytes(text)));

    [Fact]
    public void ChecksumOfBinaryDataMatchesZlib()
    {
        // Each byte value occurs once, so a wrong entry in a lookup table would show.
        Assert.Equal(0x29058C73u, Crc32.ComputeChecksum(Enumerable.Range(0, 256).Select(i => (byte)i).ToArray()));
        // Zero bytes still give a non-zero checksum, because CRC-32 starts from a register of all
        // ones.
        Assert.Equal(0x190A55ADu, Crc32.ComputeChecksum(new byte[32]));
    }

    [Fact]
    public void AbsentOrEmptyInputGivesZero()
    {
        Assert.Equal(0u, Crc32.ComputeChecksum(null));
        Assert.Equal(0u, Crc32.ComputeChecksum([]));
    }

    [Fact]
    public void ChecksumBytesAreLittleEndian() =>
        Assert.Equal(new byte[] { 0x26, 0x39, 0xF4, 0xCB }, Crc32.ComputeChecksumBytes(Encoding.ASCII.GetBytes("123456789")));
}
