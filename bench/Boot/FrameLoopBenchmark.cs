/*
 * Boots the game shell from two small signed scripts in a temporary folder, then times single
 * World.Step calls of 1/30 s. Boot points the settings at a fresh key and folders before it starts
 * the game, and Cleanup resets the world before deleting those folders. LuaStateOf hands over the
 * shell's own Lua state for the heap column.
 */
using System.Security.Cryptography;
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;
using Scripting;

namespace Bench.Boot;

/// <summary>
/// One headless frame of the booted shell whose entry script defines an empty "update_lua" and
/// "lateupdate_lua": the cost and allocation of the frame loop itself.
/// </summary>
[MemoryDiagnoser, LuaHeapColumn]
public class FrameLoopBenchmark : ILuaHeapSource
{
    private string _root = "";

    [GlobalSetup]
    public void Boot()
    {
        World.Reset();
        _root = Directory.CreateTempSubdirectory("frame-bench").FullName;
        var ro = Path.Combine(_root, "ro");
        using var key = RSA.Create(1024);
        // Must be the public half of the key that Write signs with, and be set before the game
        // starts.
        BuildSettings.ScriptPublicKey = SignedScriptLoader.ExportPublicKeyBlob(key);
        Write(key, ro, "HotConfig", "_h_c_ = {} _t_s_ = { isDebug = false }");
        Write(key, ro, CsMain.EntryModule, "function update_lua(dt) end function lateupdate_lua(dt) end");
        ApplicationSettings.StreamingAssetsPath = ro;
        ApplicationSettings.PersistentDataPath = Path.Combine(_root, "rw");
        CsMain.Instance.startGame(null);
        // Takes the first frame here, so that work done just once in it stays out of the timings.
        World.Step(1f / 30);
    }

    private static void Write(RSA key, string root, string module, string source)
    {
        var chunk = Encoding.UTF8.GetBytes(source);
        var path = Path.Combine(root, module.Replace('.', '/') + ".lu");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The signature comes first, 128 bytes for a 1024-bit key, then the source it covers.
        File.WriteAllBytes(path, [.. key.SignData(chunk, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1), .. chunk]);
    }

    [Benchmark(Description = "headless frame, empty update_lua and lateupdate_lua")]
    public void Frame() => World.Step(1f / 30);

    public KeraLua.Lua LuaStateOf(string benchmark) => KeraLua.Lua.FromIntPtr(LuaEnvSingleton.Instance.State);

    [GlobalCleanup]
    public void Cleanup()
    {
        World.Reset();
        Directory.Delete(_root, true);
    }
}
