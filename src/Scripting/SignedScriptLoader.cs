using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Scripting;

/// <summary>
/// Script files are a 128-byte RSA signature (PKCS #1 v1.5, SHA-1) followed by the chunk it signs.
/// The verifying key is the Base64 text of a CryptoAPI PUBLICKEYBLOB: an 8-byte blob header,
/// "RSA1", the key length in bits and the public exponent (both 32-bit little-endian), then the
/// modulus, least significant byte first.
/// </summary>
public static class SignedScriptLoader
{
    public const int SignatureLength = 128;

    private const int HeaderLength = 8 + 12;
    private const byte PublicKeyBlob = 0x06, BlobVersion = 0x02;
    private const uint CalgRsaSign = 0x2400;
    private static ReadOnlySpan<byte> Rsa1 => "RSA1"u8;

    /// <summary>
    /// Wraps <paramref name="inner"/>: its bytes must carry a valid signature, and the chunk after the
    /// signature is what the environment runs.
    /// </summary>
    /// <exception cref="ArgumentException">The key text is not a valid public key blob.</exception>
    public static CustomLoader Create(string publicKeyBase64, CustomLoader inner)
    {
        var rsa = ImportPublicKeyBlob(publicKeyBase64);
        return (ref string filepath) =>
        {
            byte[]? file = inner(ref filepath);
            if (file is null) return null;
            if (file.Length == 0) throw new ScriptNotFoundException(filepath + " length less than 128!");
            if (file.Length < SignatureLength) throw new InvalidDataException(filepath + " length less than 128!");
            var signature = file.AsSpan(0, SignatureLength);
            var content = file.AsSpan(SignatureLength);
            if (!rsa.VerifyData(content, signature, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1))
                throw new InvalidDataException(filepath + " has invalid signature!");
            return content.ToArray();
        };
    }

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

    private static RSA ImportPublicKeyBlob(string publicKeyBase64)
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
        byte[] exponent = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(exponent, e);
        int skip = 0;
        while (exponent[skip] == 0) skip++;
        byte[] modulus = blob.AsSpan(HeaderLength).ToArray();
        Array.Reverse(modulus);
        var rsa = RSA.Create();
        rsa.ImportParameters(new RSAParameters { Modulus = modulus, Exponent = exponent[skip..] });
        return rsa;
    }
}

/// <summary>No root holds the module: nothing was refused, and <c>require</c> goes on to Lua text files on <c>package.path</c>.</summary>
public sealed class ScriptNotFoundException(string message) : IOException(message);
