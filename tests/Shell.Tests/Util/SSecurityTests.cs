/*
 * Checks the XXTEA cipher against reference vectors, both directly on byte arrays and through the
 * Lua environment. From C# the array is enciphered in place, so a test that needs the plain bytes
 * afterwards keeps a copy; from a script the string stays as it was and a new one is returned.
 * Only whole 32-bit words are enciphered, and at least two are needed. The key must be four words,
 * and the last tests check how a script's key table is judged.
 */
using System.Buffers.Binary;
using Core.Util;
using Scripting;

namespace Shell.Tests.Util;

[Collection(RunContextCollection.Name)]
public class SSecurityTests
{
    private static readonly uint[] Key = [0x01234567, 0x89ABCDEF, 0xFEDCBA98, 0x76543210];

    // Reference vectors: the first is the published all-zero vector; all were checked against the
    // reference C code published with Corrected Block TEA, compiled and run on these words.
    public static TheoryData<uint[], uint[], uint[]> ReferenceVectors => new()
    {
        { [0, 0, 0, 0], [0, 0], [0x053704AB, 0x575D8C80] },
        { Key, [0x01234567, 0x89ABCDEF], [0xA82D020F, 0x40A72B16] },
        { Key, [1, 2, 3], [0x4842F63B, 0x9FE71AB1, 0x57B6914E] },
        { [uint.MaxValue, uint.MaxValue, uint.MaxValue, uint.MaxValue], [0xFFFFFFFF, 0, 0xDEADBEEF, 0x12345678, 0x9ABCDEF0], [0xFF5D9447, 0xC9D2C942, 0x793EDDDE, 0x659D289A, 0xF407890D] },
        {
            Key,
            [0x00000000, 0x11111111, 0x22222222, 0x33333333, 0x44444444, 0x55555555, 0x66666666, 0x77777777, 0x88888888, 0x99999999, 0xAAAAAAAA, 0xBBBBBBBB, 0xCCCCCCCC],
            [0x68D1A5B0, 0xCCD0615D, 0xB4995AB6, 0xCCD50996, 0xFA9C41ED, 0x290E74D7, 0x3F9874A4, 0xD01EFCD3, 0x2B0917F1, 0xE8613474, 0x53F369F3, 0x114799D8, 0x45DC2E4B]
        },
    };

    [Theory]
    [MemberData(nameof(ReferenceVectors))]
    public void EnciphersAndDeciphersReferenceVectors(uint[] key, uint[] plain, uint[] cipher)
    {
        // The same array carries the data through both directions: after enciphering it holds the
        // cipher bytes, which the decoder then turns back.
        byte[] data = ToBytes(plain);
        Assert.True(SSecurity.xxteaEncode(data, key));
        Assert.Equal(ToBytes(cipher), data);
        Assert.True(SSecurity.xxteaDecode(data, key));
        Assert.Equal(ToBytes(plain), data);
    }

    [Fact]
    public void ArraysShorterThanEightBytesStayUnchanged()
    {
        // Seven bytes are one short of the two words the cipher needs. The call still reports
        // success, as it does for null, so the return value does not tell whether anything was
        // enciphered.
        byte[] data = [1, 2, 3, 4, 5, 6, 7];
        Assert.True(SSecurity.xxteaEncode(data, Key));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, data);
        Assert.True(SSecurity.xxteaDecode(data, Key));
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5, 6, 7 }, data);
        Assert.True(SSecurity.xxteaEncode(null, Key));
    }

    [Fact]
    public void TrailingBytesBeyondWholeWordsStayInClear()
    {
        // Ten bytes hold two whole words, read low byte first: 67 45 23 01 is 0x01234567. The
        // remaining two bytes do not fill a word.
        byte[] plain = [0x67, 0x45, 0x23, 0x01, 0xEF, 0xCD, 0xAB, 0x89, 0xAA, 0xBB];
        byte[] data = (byte[])plain.Clone();
        SSecurity.xxteaEncode(data, Key);
        // The first eight bytes are the two-word reference vector; the last two are untouched.
        Assert.Equal(ToBytes([0xA82D020F, 0x40A72B16]), data[..8]);
        Assert.Equal(new byte[] { 0xAA, 0xBB }, data[8..]);
        SSecurity.xxteaDecode(data, Key);
        Assert.Equal(plain, data);
    }

    [Fact]
    public void RoundTripRestoresRandomData()
    {
        var random = new System.Random(7);
        // Steps of 13 run from 8 to 190 and, as 13 leaves 1 when divided by 4, pass through all
        // four counts of trailing bytes: 8 has none, 21 has one, 34 has two, 47 has three.
        for (int length = 8; length < 200; length += 13)
        {
            byte[] plain = new byte[length];
            random.NextBytes(plain);
            byte[] data = (byte[])plain.Clone();
            SSecurity.xxteaEncode(data, Key);
            Assert.NotEqual(plain, data);
            SSecurity.xxteaDecode(data, Key);
            Assert.Equal(plain, data);
        }
    }

    [Fact]
    public void ShortKeyIsRefusedWithAClearError()
    {
        // The data is long enough to be enciphered, so only the three-word key can cause the
        // error.
        var error = Assert.Throws<ArgumentException>(() => SSecurity.xxteaEncode(new byte[8], [1, 2, 3]));
        Assert.Contains("four 32-bit words", error.Message);
    }

    [Fact]
    public void ScriptsEncipherAndDecipherByteStringsWithAKeyTable()
    {
        using var env = new LuaEnv();
        // Ten bytes with a zero and bytes above 127: the first eight are the two-word reference vector,
        // the last two stay in clear; the script's own string is not changed.
        var results = env.DoString("""
            local S = CS.Core.Util.SSecurity
            local function hex(s) return (s:gsub(".", function(c) return string.format("%02x", c:byte()) end)) end
            local key = { 0x01234567, 0x89ABCDEF, 0xFEDCBA98, 0x76543210 }
            local plain = "\x67\x45\x23\x01\xEF\xCD\xAB\x89\x00\xBB"
            local cipher = S.xxteaEncode(plain, key)
            local back = S.xxteaDecode(cipher, { 0x01234567, 0x89ABCDEF, 0xFEDCBA98, 0x76543210.0 })
            return hex(cipher), back == plain, hex(plain), S.xxteaEncode("1234567", key)
            """);
        // The zero byte in the result shows that strings cross between Lua and C# by length and
        // are not cut at a zero.
        Assert.Equal(Convert.ToHexStringLower([.. ToBytes([0xA82D020F, 0x40A72B16]), 0x00, 0xBB]), results[0]);
        // The decoding key gives its last word as the float 0x76543210.0, so a float with a whole
        // value must count as a key word.
        Assert.Equal(true, results[1]);
        Assert.Equal("67452301efcdab8900bb", results[2]);
        // Seven bytes come back unchanged, under the same minimum length as from C#.
        Assert.Equal("1234567", results[3]);
    }

    /// <summary>
    /// The message names the offending word, counted from 1 as in Lua. A fraction, a negative
    /// number, 0x100000000, which is one past the largest 32-bit word, and a numeric string are all
    /// refused; the string is not converted as Lua arithmetic would do.
    /// </summary>
    [Theory]
    [InlineData("{ 1, 2, 3 }", "four")]
    [InlineData("{ 1, 2, 3, 4.5 }", "key word 4")]
    [InlineData("{ 1, 2, 3, -1 }", "key word 4")]
    [InlineData("{ 1, 2, 0x100000000, 4 }", "key word 3")]
    [InlineData("{ 1, 2, \"3\", 4 }", "key word 3")]
    public void ScriptKeyThatIsNotFourWordsRaisesALuaError(string key, string expected)
    {
        using var env = new LuaEnv();
        // pcall turns the error into false and a message, so DoString returns both instead of
        // throwing.
        var results = env.DoString($"return pcall(CS.Core.Util.SSecurity.xxteaEncode, '12345678', {key})");
        Assert.Equal(false, results[0]);
        Assert.Contains(expected, (string)results[1]!);
    }

    /// <summary>
    /// Lays each word out low byte first, the order in which the cipher reads words from an array:
    /// 0xA82D020F becomes 0F 02 2D A8. The vectors would not match in any other order.
    /// </summary>
    private static byte[] ToBytes(uint[] words)
    {
        var bytes = new byte[words.Length * 4];
        for (int i = 0; i < words.Length; i++)
            BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(i * 4), words[i]);
        return bytes;
    }
}
