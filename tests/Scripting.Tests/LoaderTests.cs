/*
 * Covers how require finds a module and how signed script files are checked. LoaderTests registers
 * a loader over an in-memory dictionary and tests caching, search order, error texts and source
 * names. SignedScriptLoaderTests makes an RSA key for each test, puts a 128-byte signature in
 * front of the content, and runs the result through SignedScriptLoader. A loader receives the
 * module name by reference and overwrites it with the path it tried; that path then appears in
 * chunk names and messages, even when the loader returns null.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Scripting.Tests;

/// <summary>require through built-in modules, added loaders and the signature check.</summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class LoaderTests : IDisposable
{
    private readonly LuaEnv _env = new();
    /// <summary>
    /// Keyed by the full path that FromFiles builds, such as "root/game/main.lu", and not by module
    /// name.
    /// </summary>
    private readonly Dictionary<string, byte[]> _files = new();
    /// <summary>
    /// Module names in the order the loader was asked for them, so a test can tell whether it was
    /// asked at all.
    /// </summary>
    private readonly List<string> _asked = new();

    /// <summary>
    /// Registered in the constructor, so this loader comes before those a test adds itself.
    /// </summary>
    public LoaderTests() => _env.AddLoader(FromFiles);

    public void Dispose() => _env.Dispose();

    /// <summary>Module "a.b" is file "a/b.lu" in <see cref="_files"/>.</summary>
    private byte[]? FromFiles(ref string filepath)
    {
        // Recorded before the next line replaces the module name with a path.
        _asked.Add(filepath);
        // Written back through ref even if no such file exists; this is how the path gets into the
        // "no file" line of the error.
        filepath = "root/" + filepath.Replace('.', '/') + ".lu";
        return _files.GetValueOrDefault(filepath);
    }

    private LuaScriptException RequireFails(string name) =>
        Assert.Throws<LuaScriptException>(() => _env.DoString($"require '{name}'"));

    [Fact]
    public void A_loaded_chunk_runs_once_with_its_path_as_chunk_name()
    {
        // runs counts how often the chunk is executed, and "..." receives the module name that
        // require passes to it.
        _files["root/game/main.lu"] = Encoding.UTF8.GetBytes("runs = (runs or 0) + 1 return { where = debug.getinfo(1, 'S').source, arg = ... }");
        var r = _env.DoString("local a = require 'game.main' local b = require 'game.main' return a == b, a.where, a.arg, runs");
        // The second require returns the same table without running the chunk or asking the loader
        // again. Lua marks a chunk name that is a file path with a leading "@".
        Assert.Equal(new object?[] { true, "@root/game/main.lu", "game.main", 1L }, r);
        Assert.Equal(new[] { "game.main" }, _asked);
    }

    [Fact]
    public void A_module_the_loader_does_not_have_is_not_found()
    {
        var e = RequireFails("nothere");
        Assert.Equal("[string \"chunk\"]:1: module 'nothere' not found:\n\tno field package.preload['nothere']\n\tno file 'root/nothere.lu'", e.Message);
    }

    [Fact]
    public void A_module_the_loaders_do_not_have_is_a_Lua_text_file_on_package_path()
    {
        var dir = Directory.CreateTempSubdirectory("lua-path").FullName;
        try
        {
            Directory.CreateDirectory(Path.Combine(dir, "lib", "serializer"));
            File.WriteAllText(Path.Combine(dir, "lib", "plain.lua"), "return { name = ..., file = select(2, ...) }");
            File.WriteAllText(Path.Combine(dir, "lib", "serializer", "init.lua"), "return 'init'");
            _files["root/lib/signed.lu"] = Encoding.UTF8.GetBytes("return 'signed'");
            File.WriteAllText(Path.Combine(dir, "lib", "signed.lua"), "return 'plain'");
            // Forward slashes on all systems, so that the expected paths and the Lua templates
            // stay the same on Windows.
            string root = dir.Replace('\\', '/') + "/";
            _env.SetPackagePath(root + "?.lua;" + root + "?/init.lua");

            // The parentheses cut each require to one value; without them the last one in the list
            // would also pass on any further results.
            var r = _env.DoString("local m = require 'lib.plain' return m.name, m.file, (require 'lib.serializer'), (require 'lib.signed')");
            Assert.Equal(new object?[] { "lib.plain", root + "lib/plain.lua", "init", "signed" }, r);
            // The places appear in the order they were tried: preload, the loader's path, then the
            // two templates.
            Assert.Equal("[string \"chunk\"]:1: module 'lib.none' not found:\n\tno field package.preload['lib.none']\n\tno file 'root/lib/none.lu'"
                + $"\n\tno file '{root}lib/none.lua'\n\tno file '{root}lib/none/init.lua'", RequireFails("lib.none").Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void Until_the_host_sets_package_path_no_text_file_loads()
    {
        Assert.Equal("", _env.DoString("return package.path")[0]);
        Assert.Equal("[string \"chunk\"]:1: module 'x' not found:\n\tno field package.preload['x']\n\tno file 'root/x.lu'", RequireFails("x").Message);
    }

    [Fact]
    public void A_loader_exception_fails_require_with_exactly_its_message()
    {
        // FromFiles is asked first and returns null. The new loader still sees "other" and not
        // "root/other.lu", so each loader starts from the module name.
        _env.AddLoader((ref string path) => throw new InvalidDataException(path + " has invalid signature!"));
        var e = RequireFails("other");
        Assert.Equal("other has invalid signature!", e.Message);
    }

    [Fact]
    public void A_syntax_error_in_a_loaded_chunk_names_the_file()
    {
        _files["root/bad.lu"] = Encoding.UTF8.GetBytes("return +");
        Assert.StartsWith("root/bad.lu:1:", RequireFails("bad").Message);
    }

    [Fact]
    public void Named_by_source_a_module_s_errors_and_traceback_cite_its_source_file()
    {
        // Maps a module name to the path shown in messages. It is set before the modules load, and
        // the bytes still come from the "root/" path.
        _env.ModuleSourceName = module => "lua/" + module.Replace('.', '/') + ".lua";
        _files["root/game/bad.lu"] = Encoding.UTF8.GetBytes("return +");
        _files["root/game/fails.lu"] = Encoding.UTF8.GetBytes("local t = {}\nreturn function() return t.x.y end");

        Assert.StartsWith("lua/game/bad.lua:1:", RequireFails("game.bad").Message);
        var e = Assert.Throws<LuaScriptException>(() => _env.DoString("require('game.fails')()"));
        Assert.StartsWith("lua/game/fails.lua:2: attempt to index a nil value", e.Message);
        Assert.Contains("lua/game/fails.lua:2: in function", e.LuaTraceback);
        var described = LuaEnv.Describe(e);
        Assert.Contains("stack traceback:", described);
        // The path the bytes were loaded from must not show up once a source name is given.
        Assert.DoesNotContain("root/", described);
        Assert.DoesNotContain("   at ", described); // no C# frames
    }

    [Fact]
    public void A_module_whose_source_path_is_longer_than_Lua_keeps_is_named_whole_in_errors_and_tracebacks()
    {
        // Two parts of 32 characters make a source path of 73, beyond the 60 bytes that Lua by
        // default keeps for the short form of a chunk name.
        const string entry = "5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4.e1c47b90d25f8a36c0b7d41e9f2a6c58";
        const string source = "lua/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lua";
        _env.ModuleSourceName = module => "lua/" + module.Replace('.', '/') + ".lua";
        _files["root/5ab09d6e1f8a47c3b2e0d9f6a8c1b7e4/e1c47b90d25f8a36c0b7d41e9f2a6c58.lu"] = Encoding.UTF8.GetBytes("local t = {}\nreturn function() return t.x.y end");

        var e = Assert.Throws<LuaScriptException>(() => _env.DoString($"require('{entry}')()"));
        Assert.StartsWith(source + ":2: attempt to index a nil value", e.Message);
        Assert.Contains(source + ":2: in function", e.LuaTraceback);
        // Lua puts "..." where it shortens a name, so its absence shows that the whole path was
        // used.
        Assert.DoesNotContain("...", LuaEnv.Describe(e));
    }

    [Fact]
    public void Print_writes_one_info_line_of_its_arguments_to_the_log()
    {
        var log = new MemoryLogSink();
        // The log is shared by the process, so the sink is removed in finally even when an
        // assertion fails.
        HostLog.AddSink(log);
        try
        {
            _env.PrintToLog();
            // The arguments are joined by tabs, nil is kept as text, and the table is printed
            // through its __tostring. A print without arguments still writes one empty line.
            _env.DoString("print('hello', 1, nil, true, setmetatable({}, { __tostring = function() return 'obj' end }))");
            _env.DoString("print()");
        }
        finally { HostLog.RemoveSink(log); }
        Assert.Equal([(LogLevel.Info, "hello\t1\tnil\ttrue\tobj"), (LogLevel.Info, "")], log.Lines.Select(l => (l.Level, l.Message)));
    }

    [Fact]
    public void Built_in_modules_come_before_loaders_and_need_no_file()
    {
        // A competing file of the same name: had it been loaded, the module would be a string and
        // not a table with the name "built in".
        _files["root/json.lu"] = Encoding.UTF8.GetBytes("return 'from file'");
        _env.AddBuiltinModule("json", OpenJson);
        Assert.Equal(new object?[] { "built in", "built in" }, _env.DoString("return require('json').name, require('json').name"));
        Assert.DoesNotContain("json", _asked);
    }

    /// <summary>
    /// Follows the convention for Lua C functions: the module table is left on top of the stack,
    /// and the returned 1 is the number of results. SetField finds the table at -2, below the
    /// string, and pops the string.
    /// </summary>
    private static int OpenJson(IntPtr state)
    {
        var lua = KeraLua.Lua.FromIntPtr(state);
        lua.NewTable();
        lua.PushString("built in");
        lua.SetField(-2, "name");
        return 1;
    }

    [Fact]
    public void Loaders_are_asked_in_the_order_added()
    {
        var order = new List<string>();
        // Returning null passes the question on, so the search goes through both loaders before it
        // fails.
        _env.AddLoader((ref string p) => { order.Add("second"); return null; });
        RequireFails("x");
        Assert.Equal(new[] { "x" }, _asked);
        Assert.Equal(new[] { "second" }, order);
    }
}

/// <summary>
/// Tests the signed file format: a signature of 128 bytes followed by the Lua text it covers.
/// </summary>
[Collection(LuaEnvironmentsCollection.Name)]
public sealed class SignedScriptLoaderTests : IDisposable
{
    /// <summary>
    /// A key of 1024 bits makes signatures of exactly 128 bytes, the length the file format depends
    /// on.
    /// </summary>
    private readonly RSA _key = RSA.Create(1024);
    private readonly string _publicKey;
    /// <summary>
    /// What the inner loader in Load returns whatever module is asked for; null stands for no file.
    /// </summary>
    private byte[]? _file;

    public SignedScriptLoaderTests() => _publicKey = SignedScriptLoader.ExportPublicKeyBlob(_key);

    public void Dispose() => _key.Dispose();

    private byte[] Sign(string content) => Sign(Encoding.UTF8.GetBytes(content));

    /// <summary>
    /// The signature covers the body alone and is placed in front of it.
    /// </summary>
    private byte[] Sign(byte[] body)
    {
        var signature = _key.SignData(body, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1);
        return signature.Concat(body).ToArray();
    }

    /// <summary>
    /// Builds a new loader for each call. The inner one rewrites the path to
    /// "/data/&lt;module&gt;.lu", the name that the expected messages contain.
    /// </summary>
    private byte[]? Load(string module)
    {
        var loader = SignedScriptLoader.Create(_publicKey, (ref string path) =>
        {
            path = "/data/" + path + ".lu";
            return _file;
        });
        return loader(ref module);
    }

    [Fact]
    public void The_key_text_is_a_148_byte_blob_with_the_modulus_reversed()
    {
        // 20 bytes of header and 128 of modulus make 148, which Base64 turns into 200 characters.
        // Numbers in the blob are stored with the low byte first, while RSAParameters has the high
        // byte first, hence the reversal.
        var blob = Convert.FromBase64String(_publicKey);
        Assert.Equal(200, _publicKey.Length);
        Assert.Equal(148, blob.Length);
        Assert.Equal("RSA1", Encoding.ASCII.GetString(blob, 8, 4));
        Assert.Equal(1024, BitConverter.ToInt32(blob, 12));
        Assert.Equal(65537, BitConverter.ToInt32(blob, 16));
        var modulus = _key.ExportParameters(false).Modulus!;
        Assert.Equal(modulus.Reverse(), blob.Skip(20));
    }

    [Fact]
    public void A_valid_signature_gives_the_content_after_it()
    {
        _file = Sign("return 1");
        Assert.Equal("return 1", Encoding.UTF8.GetString(Load("m")!));
    }

    [Fact]
    public void Exactly_128_bytes_signing_empty_content_gives_an_empty_chunk()
    {
        // The file is nothing but a signature, the shortest length that is accepted; the result is
        // an empty array and not null.
        _file = Sign("");
        Assert.Equal(128, _file.Length);
        Assert.Empty(Load("empty")!);
    }

    /// <summary>
    /// 0 and 127 are the ends of the signature, 128 is the first byte of the content and 140 lies
    /// inside it; the file has 148 bytes.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(127)]
    [InlineData(128)]
    [InlineData(140)]
    public void Any_changed_byte_fails_the_check(int index)
    {
        _file = Sign("return 'hello world'");
        // Flipping one bit guarantees that the byte differs from before.
        _file[index] ^= 0x01;
        var e = Assert.Throws<InvalidDataException>(() => Load("m"));
        Assert.Equal("/data/m.lu has invalid signature!", e.Message);
    }

    [Fact]
    public void A_short_file_names_the_path_tried_last()
    {
        // One byte below the minimum. Assert.Throws demands the exact type, so a short file and an
        // empty one must raise different exceptions although the message is the same.
        _file = new byte[127];
        Assert.Equal("/data/s.lu length less than 128!", Assert.Throws<InvalidDataException>(() => Load("s")).Message);
        _file = Array.Empty<byte>(); // what the inner loader gives for a module in neither root
        Assert.Equal("/data/s.lu length less than 128!", Assert.Throws<ScriptNotFoundException>(() => Load("s")).Message);
    }

    [Fact]
    public void No_file_is_not_found()
    {
        _file = null;
        Assert.Null(Load("gone"));
    }

    [Fact]
    public void A_file_signed_by_another_key_fails()
    {
        using var other = RSA.Create(1024);
        var body = Encoding.UTF8.GetBytes("return 2");
        // The signature is valid in itself, but belongs to a key other than the one the loader was
        // given.
        _file = other.SignData(body, HashAlgorithmName.SHA1, RSASignaturePadding.Pkcs1).Concat(body).ToArray();
        Assert.Throws<InvalidDataException>(() => Load("m"));
    }

    /// <summary>
    /// Signatures made with the raw private key over encodings of the chunk: the exact PKCS #1 v1.5 SHA-1 one, and
    /// ones that the standard does not allow (some lenient verifiers take a digest info without its NULL).
    /// </summary>
    [Theory]
    [InlineData("exact", true)]
    [InlineData("digest info without NULL", false)]
    [InlineData("SHA-256 digest info", false)]
    [InlineData("block type 2", false)]
    [InlineData("not below the modulus", false)]
    public void Only_the_exact_sha1_encoding_verifies(string encoding, bool verifies)
    {
        var body = Encoding.UTF8.GetBytes("return 3");
        var sha1 = SHA1.HashData(body);
        // Each variant ends with the hash of the body. The default arm serves "exact" and also the
        // two cases that differ only further on, in the block type or in the signature number.
        byte[] digestInfo = encoding switch
        {
            "digest info without NULL" => [0x30, 0x1f, 0x30, 0x07, 0x06, 0x05, 0x2b, 0x0e, 0x03, 0x02, 0x1a, 0x04, 0x14, .. sha1],
            "SHA-256 digest info" => [0x30, 0x31, 0x30, 0x0d, 0x06, 0x09, 0x60, 0x86, 0x48, 0x01, 0x65, 0x03, 0x04, 0x02, 0x01, 0x05, 0x00, 0x04, 0x20, .. SHA256.HashData(body)],
            _ => [0x30, 0x21, 0x30, 0x09, 0x06, 0x05, 0x2b, 0x0e, 0x03, 0x02, 0x1a, 0x05, 0x00, 0x04, 0x14, .. sha1],
        };
        // The private exponent is needed because SignData only produces the correct encoding, and
        // most cases here need a wrong one.
        var p = _key.ExportParameters(includePrivateParameters: true);
        var n = new System.Numerics.BigInteger(p.Modulus, isUnsigned: true, isBigEndian: true);
        var encoded = new byte[128];
        encoded[1] = encoding == "block type 2" ? (byte)0x02 : (byte)0x01;
        // The block is a zero byte, the type, the 0xFF filler, a zero byte and the digest info.
        // With the 35 bytes of the default arm the filler covers 2 to 91, the zero stays at 92 and
        // the info starts at 93.
        encoded.AsSpan(2, 128 - 3 - digestInfo.Length).Fill(0xFF);
        digestInfo.CopyTo(encoded, 128 - digestInfo.Length);
        // The modulus itself is the smallest number that is not below the modulus, so it is used
        // directly as the signature.
        var s = encoding == "not below the modulus"
            ? n
            : System.Numerics.BigInteger.ModPow(new System.Numerics.BigInteger(encoded, isUnsigned: true, isBigEndian: true),
                new System.Numerics.BigInteger(p.D, isUnsigned: true, isBigEndian: true), n);
        var signature = new byte[128];
        // The number may need fewer than 128 bytes, so it is aligned to the right and the leading
        // zeros remain; otherwise the content would not start at byte 128.
        s.TryWriteBytes(signature.AsSpan(128 - s.GetByteCount(isUnsigned: true)), out _, isUnsigned: true, isBigEndian: true);
        _file = [.. signature, .. body];

        if (verifies) Assert.Equal(body, Load("m"));
        else Assert.Equal("/data/m.lu has invalid signature!", Assert.Throws<InvalidDataException>(() => Load("m")).Message);
    }

    /// <summary>
    /// The first text is not Base64; the second is, but decodes to only three bytes.
    /// </summary>
    [Theory]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    public void A_malformed_key_fails_at_creation(string key)
    {
        var e = Assert.Throws<ArgumentException>(() => SignedScriptLoader.Create(key, (ref string p) => null));
        Assert.Contains("script key", e.Message);
    }

    [Fact]
    public void A_truncated_key_fails_at_creation()
    {
        // 100 of 148 bytes keep the header whole and cut the modulus short.
        var blob = Convert.FromBase64String(_publicKey)[..100];
        Assert.Throws<ArgumentException>(() => SignedScriptLoader.Create(Convert.ToBase64String(blob), (ref string p) => null));
    }

    [Fact]
    public void Required_through_an_environment_a_bad_file_fails_require_with_the_message()
    {
        using var env = new LuaEnv();
        env.AddLoader(SignedScriptLoader.Create(_publicKey, (ref string path) =>
        {
            // The module name is saved first, because assigning path overwrites it and the choice
            // below still needs it.
            string name = path;
            path = "data/" + name.Replace('.', '/') + ".lu";
            return name == "good.mod" ? Sign("return 'ok'") : new byte[10];
        }));
        Assert.Equal("ok", env.DoString("return require 'good.mod'")[0]);
        var e = Assert.Throws<LuaScriptException>(() => env.DoString("require 'bad.mod'", "chunk"));
        // The loader's text arrives whole, with no chunk position in front.
        Assert.Equal("data/bad/mod.lu length less than 128!", e.Message);
    }

    /// <summary>
    /// Each row has a label, a way to build the file and the end of the expected message. The
    /// builder takes the test instance because the signing key exists only there. "compiled"
    /// carries a valid signature, so it is refused for its content alone.
    /// </summary>
    public static TheoryData<string, Func<SignedScriptLoaderTests, byte[]>, string> RejectedFiles => new()
    {
        { "tampered", t => { var b = t.Sign("x = 1"); b[^1] ^= 1; return b; }, "data/content_version.lu has invalid signature!" },
        { "short", _ => new byte[5], "data/content_version.lu length less than 128!" },
        { "compiled", t => t.Sign(CompiledChunk()), "data/content_version.lu is compiled Lua; only Lua text loads" },
    };

    [Theory]
    [MemberData(nameof(RejectedFiles))]
    public void A_rejected_file_is_logged_even_when_the_script_catches_the_error(string _, Func<SignedScriptLoaderTests, byte[]> file, string message)
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            using var env = new LuaEnv();
            // Built once, before the loader exists, so each request would get the same bytes.
            byte[] bytes = file(this);
            env.AddLoader(SignedScriptLoader.Create(_publicKey, (ref string path) =>
            {
                path = "data/" + path + ".lu";
                return bytes;
            }));
            var r = env.DoString("return pcall(require, 'content_version')");
            Assert.Equal(false, r[0]);
            Assert.EndsWith(message, (string)r[1]!);
            // pcall keeps the error inside the script, so the log is where the host can still
            // learn of the rejected file; the line must be an error that names the file.
            Assert.Contains(log.Lines, line => line.Level == LogLevel.Error && line.Message.Contains("data/content_version.lu") && line.Message.EndsWith(message));
        }
        finally { HostLog.RemoveSink(log); }
    }

    [Fact]
    public void A_module_in_neither_root_is_not_found_without_an_error_line()
    {
        var log = new MemoryLogSink();
        HostLog.AddSink(log);
        try
        {
            using var env = new LuaEnv();
            // The inner loader returns an empty array, which means no file was found. require then
            // reports an ordinary missing module with the path tried, and nothing is logged as an
            // error.
            env.AddLoader(SignedScriptLoader.Create(_publicKey, (ref string path) =>
            {
                path = "data/" + path + ".lu";
                return [];
            }));
            var r = env.DoString("return pcall(require, 'content_version')");
            Assert.Equal(false, r[0]);
            Assert.EndsWith("module 'content_version' not found:\n\tno field package.preload['content_version']\n\tno file 'data/content_version.lu'", (string)r[1]!);
            Assert.DoesNotContain(log.Lines, line => line.Level == LogLevel.Error);
        }
        finally { HostLog.RemoveSink(log); }
    }

    /// <summary>
    /// string.dump returns binary data, so the result is fetched through a ScriptFunction as byte[]
    /// and is not read as text. The locals are disposed in reverse order, so the function is
    /// released before its environment.
    /// </summary>
    private static byte[] CompiledChunk()
    {
        using var env = new LuaEnv();
        using var dump = (ScriptFunction)env.DoString("return function() return string.dump(function() ran = true end) end")[0]!;
        return dump.Invoke<byte[]>()!;
    }
}
