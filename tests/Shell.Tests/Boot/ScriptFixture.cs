/*
 * Prepares what a boot needs on disk and in static settings, and puts the settings back
 * afterwards. The constructor makes the folders, begins a run, installs the test's public key and
 * writes a default configuration. Tests then add or replace scripts, which Sign prefixes with a
 * signature from the matching private key, before they call startGame.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using Scripting;

namespace Shell.Tests.Boot;

/// <summary>
/// Two data roots with signed scripts and a verifying key made for the test; each test runs in a run of its own,
/// dropped whole at the end.
/// </summary>
public sealed class ScriptFixture : IDisposable
{
    /// <summary>
    /// A 1024-bit key gives signatures of 128 bytes, the length the loader's size check expects.
    /// </summary>
    private readonly RSA _key = RSA.Create(1024);
    /// <summary>
    /// Field initializers run before the constructor body, so this captures the key before it is
    /// replaced.
    /// </summary>
    private readonly string _oldKey = BuildSettings.ScriptPublicKey;
    private readonly IReadOnlyList<string> _oldDevices = BuildSettings.LoggingDevices;

    public ScriptFixture()
    {
        Root = Directory.CreateTempSubdirectory("boot").FullName;
        Directory.CreateDirectory(ReadOnly);
        Directory.CreateDirectory(Writable);
        BeginRun();
        BuildSettings.ScriptPublicKey = SignedScriptLoader.ExportPublicKeyBlob(_key);
        HostLog.AddSink(Log);
        WriteShipped("HotConfig", DefaultHotConfig);
    }

    /// <summary>Drops the current run whole and begins a fresh one on the fixture's data roots, as a restart does.</summary>
    public void BeginRun()
    {
        // Begin comes first, so the new run has its roots set before anything boots in it.
        RunContext.Begin();
        ApplicationSettings.StreamingAssetsPath = ReadOnly;
        ApplicationSettings.PersistentDataPath = Writable;
    }

    public const string DefaultHotConfig = """
        _h_c_ = { h = "up.example:81", h_m = "mvd.example", d = "game", u = "http://store.example/app" }
        _t_s_ = { f_id = "F", a_to = "A", h_id = "H", isDebug = true }
        _GAME_ID = "g1"
        _GAME_CHANNEL = "c1"
        """;

    public string Root { get; }
    public string ReadOnly => Path.Combine(Root, "ro");
    public string Writable => Path.Combine(Root, "rw");
    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// For example, "a.b" becomes "a/b.lu".
    /// </summary>
    public static string PathOf(string module) => module.Replace('.', '/') + ".lu";

    public byte[] Sign(string source)
    {
        var chunk = Encoding.UTF8.GetBytes(source);
        // The signature comes first: "x = 1" becomes 128 + 5 = 133 bytes.
        return [.. _key.SignData(chunk, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. chunk];
    }

    public void WriteShipped(string module, string source) => WriteFile(ReadOnly, PathOf(module), Sign(source));

    public void WriteWritable(string module, string source) => WriteFile(Writable, PathOf(module), Sign(source));

    public void WriteShippedBytes(string module, byte[] bytes) => WriteFile(ReadOnly, PathOf(module), bytes);

    public void WriteEntry(string source) => WriteShipped(CsMain.EntryModule, source);

    private static void WriteFile(string root, string rel, byte[] bytes)
    {
        var path = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(Log);
        // The run is dropped before the folder that its scripts came from is deleted.
        RunContext.Begin();
        BuildSettings.ScriptPublicKey = _oldKey;
        BuildSettings.LoggingDevices = _oldDevices;
        _key.Dispose();
        Directory.Delete(Root, true);
    }
}
