using System.Security.Cryptography;
using Scripting;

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
        keyPath = ResolvePath(keyPath);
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

    /// <summary>The key file to use: <paramref name="keyPath"/>, else SCRIPT_SIGNING_KEY, else the development key (created if missing).</summary>
    public static string ResolvePath(string? keyPath)
    {
        keyPath ??= Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.IsNullOrEmpty(keyPath))
        {
            var root = WorkingCopyRoot()
                ?? throw new ContentException($"no signing key given and no working copy above {Directory.GetCurrentDirectory()} to keep a development key in; pass --key or set {EnvironmentVariable}.");
            keyPath = Path.Combine(root, ".keys", "dev-signing-key.pem");
            if (!File.Exists(keyPath)) CreateDevelopmentKey(keyPath);
        }
        if (!File.Exists(keyPath)) throw new ContentException($"signing key {keyPath} does not exist.");
        return Path.GetFullPath(keyPath);
    }

    /// <summary>The working copy's root: the first folder upwards of the current one that holds the game folder and the tools; null outside one.</summary>
    public static string? WorkingCopyRoot()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d is not null; d = d.Parent)
            if (Directory.Exists(Path.Combine(d.FullName, "tools", "Content")) && Directory.Exists(Path.Combine(d.FullName, "game")))
                return d.FullName;
        return null;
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
        var pub = SignedScriptLoader.ExportPublicKeyBlob(rsa);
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
