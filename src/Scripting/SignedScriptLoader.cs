using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;

namespace Scripting;

/// <summary>
/// Script files are a 128-byte RSA signature (PKCS #1 v1.5, SHA-1) followed by the chunk it signs.
/// The verifying key is the Base64 text of a CryptoAPI PUBLICKEYBLOB: an 8-byte blob header,
/// "RSA1", the key length in bits and the public exponent (both 32-bit little-endian), then the
/// modulus, least significant byte first.
/// The RSA step is .NET's own big-integer arithmetic, not the system's RSA provider, which a partial one (Wine's CNG)
/// fails to import the key into; only the SHA-1 digest comes from the system, as every other digest of the shell does.
/// The check is as strict as PKCS #1 v1.5 asks (RFC 8017, 8.2.2): the signature, raised to the public exponent, must
/// be exactly the encoding of the chunk's SHA-1 digest.
/// </summary>
public static class SignedScriptLoader
{
    public const int SignatureLength = 128;

    private const int HeaderLength = 8 + 12;
    private const byte PublicKeyBlob = 0x06, BlobVersion = 0x02;
    private const uint CalgRsaSign = 0x2400;
    private static ReadOnlySpan<byte> Rsa1 => "RSA1"u8;

    /// <summary>The DER DigestInfo of a SHA-1 digest, up to the 20 digest bytes (RFC 8017, 9.2).</summary>
    private static ReadOnlySpan<byte> Sha1DigestInfo => [0x30, 0x21, 0x30, 0x09, 0x06, 0x05, 0x2b, 0x0e, 0x03, 0x02, 0x1a, 0x05, 0x00, 0x04, 0x14];

    /// <summary>
    /// Wraps <paramref name="inner"/>: its bytes must carry a valid signature, and the chunk after the
    /// signature is what the environment runs.
    /// </summary>
    /// <exception cref="ArgumentException">The key text is not a valid public key blob.</exception>
    public static CustomLoader Create(string publicKeyBase64, CustomLoader inner)
    {
        var verifier = ImportPublicKeyBlob(publicKeyBase64);
        return (ref string filepath) =>
        {
            byte[]? file = inner(ref filepath);
            if (file is null) return null;
            if (file.Length == 0) throw new ScriptNotFoundException(Shown(filepath) + " length less than 128!");
            if (file.Length < SignatureLength) throw new InvalidDataException(Shown(filepath) + " length less than 128!");
            var signature = file.AsSpan(0, SignatureLength);
            var content = file.AsSpan(SignatureLength);
            if (!verifier.Verifies(content, signature))
                throw new InvalidDataException(Shown(filepath) + " has invalid signature!");
            return content.ToArray();
        };
    }

    /// <summary>The path with this platform's separators, for the user: the roots and module paths are joined with '/'.</summary>
    private static string Shown(string path) => path.Replace('/', Path.DirectorySeparatorChar);

    /// <summary>The Base64 PUBLICKEYBLOB text of <paramref name="rsa"/>'s public key.</summary>
    public static string ExportPublicKeyBlob(RSA rsa)
    {
        var p = rsa.ExportParameters(includePrivateParameters: false);
        byte[] modulus = p.Modulus!, exponent = p.Exponent!;
        if (exponent.Length > 4) throw new ArgumentException("The public exponent does not fit in 32 bits.", nameof(rsa));
        var blob = new byte[HeaderLength + modulus.Length];
        blob[0] = PublicKeyBlob;
        blob[1] = BlobVersion;
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(4), CalgRsaSign);
        Rsa1.CopyTo(blob.AsSpan(8));
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(12), (uint)modulus.Length * 8);
        uint e = 0;
        foreach (byte b in exponent) e = e << 8 | b;
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(16), e);
        for (int i = 0; i < modulus.Length; i++) blob[HeaderLength + i] = modulus[modulus.Length - 1 - i];
        return Convert.ToBase64String(blob);
    }

    private static Verifier ImportPublicKeyBlob(string publicKeyBase64)
    {
        byte[] blob;
        try { blob = Convert.FromBase64String(publicKeyBase64); }
        catch (FormatException) { throw new ArgumentException("The script key is not Base64 text.", nameof(publicKeyBase64)); }
        if (blob.Length < HeaderLength || blob[0] != PublicKeyBlob || !blob.AsSpan(8, 4).SequenceEqual(Rsa1))
            throw new ArgumentException("The script key is not an RSA PUBLICKEYBLOB (expected type 6 and magic RSA1).", nameof(publicKeyBase64));
        uint bits = BinaryPrimitives.ReadUInt32LittleEndian(blob.AsSpan(12));
        if (bits == 0 || bits % 8 != 0 || blob.Length != HeaderLength + bits / 8)
            throw new ArgumentException($"The script key's length ({blob.Length} bytes) does not match its {bits}-bit modulus.", nameof(publicKeyBase64));
        uint e = BinaryPrimitives.ReadUInt32LittleEndian(blob.AsSpan(16));
        if (e == 0) throw new ArgumentException("The script key has a zero exponent.", nameof(publicKeyBase64));
        var modulus = new BigInteger(blob.AsSpan(HeaderLength), isUnsigned: true, isBigEndian: false);
        return new Verifier(modulus, e, (int)bits / 8);
    }

    /// <summary>RSASSA-PKCS1-v1_5 verification with SHA-1 under one public key of length bytes.</summary>
    private sealed class Verifier(BigInteger modulus, BigInteger exponent, int length)
    {
        public bool Verifies(ReadOnlySpan<byte> content, ReadOnlySpan<byte> signature)
        {
            int padding = length - 3 - Sha1DigestInfo.Length - SHA1.HashSizeInBytes;
            if (signature.Length != length || padding < 8) return false;
            var s = new BigInteger(signature, isUnsigned: true, isBigEndian: true);
            if (s >= modulus) return false;
            var m = BigInteger.ModPow(s, exponent, modulus);
            Span<byte> encoded = stackalloc byte[length];
            encoded.Clear();
            m.TryWriteBytes(encoded[(length - m.GetByteCount(isUnsigned: true))..], out _, isUnsigned: true, isBigEndian: true);
            Span<byte> expected = stackalloc byte[length];
            expected[0] = 0x00;
            expected[1] = 0x01;
            expected.Slice(2, padding).Fill(0xFF);
            expected[2 + padding] = 0x00;
            Sha1DigestInfo.CopyTo(expected[(3 + padding)..]);
            SHA1.HashData(content, expected[^SHA1.HashSizeInBytes..]);
            return encoded.SequenceEqual(expected);
        }
    }
}

/// <summary>No root holds the module: nothing was refused, and <c>require</c> goes on to Lua text files on <c>package.path</c>.</summary>
public sealed class ScriptNotFoundException(string message) : IOException(message);
