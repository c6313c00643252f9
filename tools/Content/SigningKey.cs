using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Content;

/// <summary>
/// The RSA key that signs script files. A release build names its key; otherwise a local
/// development key is created on first use in ".keys/" of the working copy (ignored by git).
/// The private key is never printed or logged.
/// </summary>
internal static class SigningKey
{
    public const string EnvironmentVariable = "SCRIPT_SIGNING_KEY";
    private const int KeyBits = 1024;

    public static RSA Load(string? keyPath)
    {
        keyPath ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(keyPath))
        {
            keyPath = DevelopmentKeyPath();
            if (!File.Exists(keyPath)) CreateDevelopmentKey(keyPath);
        }
        if (!File.Exists(keyPath)) throw new ContentException($"signing key {keyPath} does not exist.");
        var rsa = RSA.Create();
        try
        {
            rsa.ImportFromPem(File.ReadAllText(keyPath));
        }
        catch (Exception e) when (e is ArgumentException or CryptographicException)
        {
            throw new ContentException($"signing key {keyPath} is not a PEM RSA private key: {e.Message}");
        }
        if (rsa.KeySize != KeyBits) throw new ContentException($"signing key {keyPath} has {rsa.KeySize} bits; script signatures need {KeyBits}.");
        return rsa;
    }

    private static string DevelopmentKeyPath()
    {
        // The working copy's root: the first folder upwards that holds the game folder and the tools.
        var dir = new DirectoryInfo(Directory.GetCurrentDirectory());
        for (var d = dir; d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "tools", "Content")) && Directory.Exists(Path.Combine(d.FullName, "game")))
                return Path.Combine(d.FullName, ".keys", "dev-signing-key.pem");
        throw new ContentException($"no signing key given and no working copy above {dir.FullName} to keep a development key in; pass --key or set {EnvironmentVariable}.");
    }

    private static void CreateDevelopmentKey(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var rsa = RSA.Create(KeyBits);
        var temp = path + ".part";
        File.WriteAllText(temp, rsa.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: false);
        Console.WriteLine($"content: created a development signing key in {Path.GetDirectoryName(path)}");
    }

    /// <summary>The public key as Base64 of a 148-byte public-key blob (header, "RSA1", bits, exponent, modulus little-endian).</summary>
    public static string PublicKeyBlob(RSA rsa)
    {
        var p = rsa.ExportParameters(false);
        var blob = new byte[148];
        blob[0] = 0x06; // public key blob
        blob[1] = 0x02; // version
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(4), 0x00002400); // signature algorithm id
        "RSA1"u8.CopyTo(blob.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(blob.AsSpan(12), KeyBits);
        var exponent = new byte[4];
        p.Exponent!.CopyTo(exponent, 4 - p.Exponent.Length);
        BinaryPrimitives.WriteUInt32LittleEndian(blob.AsSpan(16), BinaryPrimitives.ReadUInt32BigEndian(exponent));
        var modulus = p.Modulus!.Reverse().ToArray();
        modulus.CopyTo(blob, 20);
        return Convert.ToBase64String(blob);
    }

    /// <summary>A signed script file: the 128-byte signature of the chunk, then the chunk.</summary>
    public static byte[] Sign(RSA rsa, byte[] chunk)
    {
        var signature = rsa.SignData(chunk, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        var file = new byte[signature.Length + chunk.Length];
        signature.CopyTo(file, 0);
        chunk.CopyTo(file, signature.Length);
        return file;
    }
}

internal static class KeysCommand
{
    public static int Run(string[] args)
    {
        var o = new Options(args, "key", "public-key-out");
        using var rsa = SigningKey.Load(o.Get("key"));
        var pub = SigningKey.PublicKeyBlob(rsa);
        var outPath = o.Get("public-key-out");
        if (outPath is null) Console.WriteLine(pub);
        else WriteIfChanged(outPath, pub);
        return 0;
    }

    public static void WriteIfChanged(string path, string text)
    {
        if (File.Exists(path) && File.ReadAllText(path) == text) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, text);
    }
}
