using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>One named asset of a bundle file: its kind and its stored bytes.</summary>
public sealed record BundleEntry(BundleAssetKind Kind, string Name, ReadOnlyMemory<byte> Payload);

/// <summary>
/// The bundle file format (".ab"). All numbers little-endian; texts are a 16-bit byte count and UTF-8.
/// <code>
/// "EBND"  u16 version (1)  u16 reserved (0)
/// text    bundle name (relative, e.g. "ui/main.ab")
/// u16     number of bundles it refers to, then each name as text
/// u32     number of assets, then each: u8 kind, text name, u32 byte count, bytes
/// 16      MD5 of everything before it
/// </code>
/// The trailing MD5 catches truncated and corrupted files, and is the bundle's 128-bit hash.
/// </summary>
public static class BundleFile
{
    public const ushort Version = 1;
    private static ReadOnlySpan<byte> Magic => "EBND"u8;
    private const int HeaderSize = 8;
    private const int HashSize = 16;

    /// <summary>The decoded contents of a bundle file.</summary>
    public sealed record Contents(string Name, IReadOnlyList<string> Dependencies, IReadOnlyList<BundleEntry> Entries, Hash128 Hash);

    public static byte[] Write(string name, IReadOnlyList<string> dependencies, IReadOnlyList<BundleEntry> entries)
    {
        if (!BundlePath.IsSafeRelative(name)) throw new ArgumentException($"'{name}' is not a relative bundle name.", nameof(name));
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write((ushort)0);
            WriteText(w, name);
            w.Write(checked((ushort)dependencies.Count));
            foreach (var d in dependencies)
            {
                if (!BundlePath.IsSafeRelative(d)) throw new ArgumentException($"'{d}' is not a relative bundle name.", nameof(dependencies));
                WriteText(w, d);
            }
            w.Write((uint)entries.Count);
            foreach (var e in entries)
            {
                if (!IsAssetName(e.Name)) throw new ArgumentException($"'{e.Name}' is not a valid asset name.", nameof(entries));
                w.Write((byte)e.Kind);
                WriteText(w, e.Name);
                w.Write((uint)e.Payload.Length);
                w.Write(e.Payload.Span);
            }
        }
        var body = ms.ToArray();
        var file = new byte[body.Length + HashSize];
        body.CopyTo(file, 0);
        MD5.HashData(body, file.AsSpan(body.Length));
        return file;
    }

    /// <summary>Decodes a bundle file; throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static Contents Read(byte[] file, string source)
    {
        if (file.Length < HeaderSize + HashSize || !file.AsSpan(0, 4).SequenceEqual(Magic))
            throw new InvalidDataException($"{source} is not a bundle file.");
        var body = file.AsSpan(0, file.Length - HashSize);
        Span<byte> digest = stackalloc byte[HashSize];
        MD5.HashData(body, digest);
        if (!digest.SequenceEqual(file.AsSpan(body.Length)))
            throw new InvalidDataException($"{source} is truncated or corrupted (its checksum does not match); rebuild or download it again.");
        var version = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        if (version != Version)
            throw new InvalidDataException($"{source} has bundle format version {version}; this build reads version {Version}.");

        var r = new Reader(file, body.Length, source);
        r.Skip(HeaderSize);
        var name = r.Text();
        if (!BundlePath.IsSafeRelative(name)) throw r.Bad($"its name '{name}' is not a relative path");
        int depCount = r.U16();
        var deps = new string[depCount];
        for (int i = 0; i < depCount; i++)
        {
            deps[i] = r.Text();
            if (!BundlePath.IsSafeRelative(deps[i])) throw r.Bad($"it refers to '{deps[i]}', which is not a relative path");
        }
        uint count = r.U32();
        var entries = new List<BundleEntry>((int)Math.Min(count, 4096));
        for (uint i = 0; i < count; i++)
        {
            var kind = (BundleAssetKind)r.U8();
            if (!Enum.IsDefined(kind)) throw r.Bad($"asset {i} has unknown kind {(byte)kind}");
            var assetName = r.Text();
            if (!IsAssetName(assetName)) throw r.Bad($"asset name '{assetName}' is not valid");
            var length = r.U32();
            entries.Add(new BundleEntry(kind, assetName, r.Bytes(length)));
        }
        if (!r.AtEnd) throw r.Bad("it has bytes after its last asset");
        return new Contents(name, deps, entries, Hash128.FromBytes(file.AsSpan(body.Length)));
    }

    /// <summary>Asset names are non-empty and hold no ':' (which separates a bundle from an asset in references).</summary>
    public static bool IsAssetName(string name) =>
        name.Length > 0 && !name.Contains(':') && !name.Any(char.IsControl);

    private static void WriteText(BinaryWriter w, string text)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        w.Write(checked((ushort)bytes.Length));
        w.Write(bytes);
    }

    private sealed class Reader(byte[] data, int end, string source)
    {
        private int _pos;

        public bool AtEnd => _pos == end;

        public void Skip(int n) => _pos += n;

        public InvalidDataException Bad(string why) => new($"{source} is not a valid bundle: {why}.");

        private void Need(long n)
        {
            if (n > end - _pos) throw Bad("it ends in the middle of a record");
        }

        public byte U8()
        {
            Need(1);
            return data[_pos++];
        }

        public ushort U16()
        {
            Need(2);
            var v = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(_pos));
            _pos += 2;
            return v;
        }

        public uint U32()
        {
            Need(4);
            var v = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(_pos));
            _pos += 4;
            return v;
        }

        public string Text()
        {
            int n = U16();
            Need(n);
            var s = Encoding.UTF8.GetString(data, _pos, n);
            _pos += n;
            return s;
        }

        public ReadOnlyMemory<byte> Bytes(uint n)
        {
            Need(n);
            var m = new ReadOnlyMemory<byte>(data, _pos, (int)n);
            _pos += (int)n;
            return m;
        }
    }
}
