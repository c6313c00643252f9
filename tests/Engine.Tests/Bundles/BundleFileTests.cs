/*
 * Checks the bundle file format at byte level: what Write produces, Read must return, and damaged
 * or foreign data must be refused with the reason. Sample builds a fresh valid file on each call,
 * the tests edit it, and Reseal renews the checksum where a fault behind it is to be reached.
 * Paths that leave the roots are refused by reader, writer and manifest parser alike.
 */
using System.Security.Cryptography;
using System.Text;

namespace Engine.Tests.Bundles;

public sealed class BundleFileTests
{
    private static byte[] Sample() => BundleFile.Write("ui/main.ab", ["ui/common.ab"],
        [new BundleEntry(BundleAssetKind.Text, "hello", "héllo"u8.ToArray()), new BundleEntry(BundleAssetKind.Binary, "blob", new byte[] { 0, 1, 2, 255 })]);

    /// <summary>Recomputes the trailing checksum so that only the edited content is wrong.</summary>
    private static byte[] Reseal(byte[] file)
    {
        // The checksum covers all but the last 16 bytes and is written over them in the array
        // passed in, so a caller who needs the old content has to clone it first.
        MD5.HashData(file.AsSpan(0, file.Length - 16), file.AsSpan(file.Length - 16));
        return file;
    }

    [Fact]
    public void Round_trip_keeps_names_dependencies_payloads_and_hashes_the_file()
    {
        var file = Sample();
        var c = BundleFile.Read(file, "x");
        Assert.Equal("ui/main.ab", c.Name);
        Assert.Equal(["ui/common.ab"], c.Dependencies);
        Assert.Equal(["hello", "blob"], c.Entries.Select(e => e.Name));
        Assert.Equal("héllo", Encoding.UTF8.GetString(c.Entries[0].Payload.Span));
        Assert.Equal(new byte[] { 0, 1, 2, 255 }, c.Entries[1].Payload.ToArray());
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(file.AsSpan(0, file.Length - 16))), c.Hash.ToString());
    }

    /// <summary>
    /// Cut files and the flipped byte keep a checksum that no longer fits and fail on that. The
    /// last two rows are resealed, so their checksum is right and the reader gets as far as the
    /// version or the broken record.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> BadFiles => new()
    {
        { "empty", _ => [], "is not a bundle file" },
        { "text", _ => "{ \"objects\": [] } and more text here"u8.ToArray(), "is not a bundle file" },
        { "cut in the middle", f => f[..(f.Length / 2)], "truncated or corrupted" },
        { "last byte missing", f => f[..^1], "truncated or corrupted" },
        { "one byte flipped", f => { var c = (byte[])f.Clone(); c[20] ^= 0x40; return c; }, "truncated or corrupted" },
        { "newer format", f => { var c = (byte[])f.Clone(); c[4] = 9; return Reseal(c); }, "format version 9" },
        { "record cut with a valid checksum", f => Reseal([.. f[..30], .. new byte[16]]), "ends in the middle of a record" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void Damaged_or_foreign_files_are_refused_with_the_reason(string label, Func<byte[], byte[]> damage, string reason)
    {
        var e = Assert.Throws<InvalidDataException>(() => BundleFile.Read(damage(Sample()), label));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("../../etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("ui\\..\\x.ab")]
    [InlineData("c:/x.ab")]
    [InlineData("ui//x.ab")]
    [InlineData("ui/./x.ab")]
    public void A_bundle_that_names_a_path_outside_the_roots_is_refused(string evil)
    {
        // Same length as the real dependency name, so that only the name changes.
        var file = Sample();
        var good = Encoding.UTF8.GetBytes("ui/common.ab");
        var bad = Encoding.UTF8.GetBytes(evil);
        int at = file.AsSpan().IndexOf(good);
        // The name is stored after its length in two bytes, so both are replaced. For
        // "/etc/passwd" the length goes from 12 to 11; without that change the reader would
        // misread the records that follow.
        var edited = new List<byte>(file[..(at - 2)]);
        edited.AddRange(BitConverter.GetBytes((ushort)bad.Length));
        edited.AddRange(bad);
        edited.AddRange(file[(at + good.Length)..]);
        var e = Assert.Throws<InvalidDataException>(() => BundleFile.Read(Reseal(edited.ToArray()), "evil"));
        Assert.Contains("not a relative path", e.Message);
        // The writer applies the same rule, but reports it as a bad argument and not as bad data.
        Assert.Throws<ArgumentException>(() => BundleFile.Write("ui/x.ab", [evil], []));
    }

    [Fact]
    public void Manifest_refuses_paths_outside_the_roots()
    {
        // The bundle's own name is valid here, so the refusal shows that dependency names are
        // checked as well.
        var json = """{ "bundles": [ { "name": "desktop/ui/a.ab", "hash": "", "dependencies": [ "desktop/../../secret" ] } ] }"""u8.ToArray();
        Assert.Throws<InvalidDataException>(() => AssetBundleManifest.Parse(json, "m"));
    }
}
