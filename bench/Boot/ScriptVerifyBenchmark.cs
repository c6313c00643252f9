using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Scripting;

namespace Bench.Boot;

/// <summary>
/// Loading one signed script through the signature-verifying loader (RSA on .NET's BigInteger) against the same
/// loader steps on the system's RSA (OpenSSL here, CNG on Windows): length check, RSA PKCS #1 v1.5 SHA-1
/// verification, the chunk copied out. Sizes: the demo's median and largest script.
/// </summary>
[MemoryDiagnoser]
public class ScriptVerifyBenchmark
{
    private RSA _system = null!;
    private byte[] _file = [];
    private CustomLoader _loader = null!;

    [Params(2048, 9216)]
    public int ChunkBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _system = RSA.Create(1024);
        var chunk = new byte[ChunkBytes];
        new Random(1).NextBytes(chunk);
        _file = [.. _system.SignData(chunk, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. chunk];
        _loader = SignedScriptLoader.Create(SignedScriptLoader.ExportPublicKeyBlob(_system), (ref string _) => _file);
        if (!SystemLoad().AsSpan().SequenceEqual(ShellLoad())) throw new InvalidOperationException("the two loaders differ");
    }

    [Benchmark(Description = "signature-verifying loader (BigInteger RSA)")]
    public byte[] ShellLoad()
    {
        string path = "m.lu";
        return _loader(ref path)!;
    }

    [Benchmark(Baseline = true, Description = "same steps on the system's RSA")]
    public byte[] SystemLoad()
    {
        var file = _file;
        if (file.Length < SignedScriptLoader.SignatureLength) throw new InvalidDataException("m.lu length less than 128!");
        var content = file.AsSpan(SignedScriptLoader.SignatureLength);
        if (!_system.VerifyData(content, file.AsSpan(0, SignedScriptLoader.SignatureLength), HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1))
            throw new InvalidDataException("m.lu has invalid signature!");
        return content.ToArray();
    }

    [GlobalCleanup]
    public void Cleanup() => _system.Dispose();
}
