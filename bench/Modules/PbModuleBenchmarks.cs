/*
 * Times protobuf encoding and decoding of one battle report through the Lua module and through the
 * generated C# class. Setup serialises the message, loads its schema into a Lua state and decodes
 * the bytes there, so both sides work from the same data. It also generates a Lua function that
 * rebuilds the decoded table from literals, which separates the cost of table building from that
 * of parsing. The Lua rows call global functions by name, so the names in the script and in the
 * benchmark methods must agree.
 */
using Bench.Modules.Schema;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Google.Protobuf;
using Google.Protobuf.Reflection;

namespace Bench.Modules;

/// <summary>
/// "pb" encoding and decoding a typical game message, Lua table work included, against the
/// Google.Protobuf generated class for the same schema (the floor), and decoding also against Lua building
/// the same tables from a table constructor (its own ratio column).
/// </summary>
[MemoryDiagnoser, LuaHeapColumn, RatioTo(nameof(Lua_ConstructSameTable))]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
public class PbModuleBenchmarks : ILuaHeapSource
{
    private BattleReport message = null!;
    private byte[] bytes = [];
    private ModuleLuaState lua = null!;

    [GlobalSetup]
    public void Setup()
    {
        message = TypicalReport();
        bytes = message.ToByteArray();
        lua = new ModuleLuaState();
        // pb.load takes a compiled schema, so the generated descriptor is converted back to its
        // message form and serialised inside a descriptor set.
        lua.SetBytes("schema", new FileDescriptorSet { File = { GameMessageReflection.Descriptor.ToProto() } }.ToByteArray());
        lua.SetBytes("bytes", bytes);
        // The equality assertion ends setup if the module's output differs from the C# bytes, so
        // the encode rows are known to do the same work. source turns a value into Lua code
        // recursively: a table holding 5 and 6 becomes {[1]=5,[2]=6}. Strings go through %q for
        // escaping and floats through %.17g, which keeps a double's full precision. load compiles
        // the text once, here, so bench_construct spends its time on building the table and not on
        // parsing source.
        lua.Run("""
            assert(pb.load(schema))
            report = pb.decode('benchgame.BattleReport', bytes)
            assert(pb.encode('benchgame.BattleReport', report) == bytes, 'pb.encode differs from Google.Protobuf')
            function bench_encode() return pb.encode('benchgame.BattleReport', report) end
            function bench_decode() return pb.decode('benchgame.BattleReport', bytes) end
            -- The same table written as a Lua table constructor: what Lua alone spends building the result.
            local function source(v)
              if type(v) == 'table' then
                local parts = {}
                for k, x in pairs(v) do parts[#parts + 1] = '[' .. source(k) .. ']=' .. source(x) end
                return '{' .. table.concat(parts, ',') .. '}'
              elseif type(v) == 'string' then return string.format('%q', v)
              elseif math.type(v) == 'float' then return string.format('%.17g', v)
              else return tostring(v) end
            end
            bench_construct = load('return function() return ' .. source(report) .. ' end')()
            """);
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    /// <summary>
    /// Excludes by prefix, so Lua_ConstructSameTable gets a Lua heap figure as well as the Module_
    /// rows; a new row without Lua code must carry the GoogleProtobuf_ prefix.
    /// </summary>
    public KeraLua.Lua? LuaStateOf(string benchmark) => benchmark.StartsWith("GoogleProtobuf_") ? null : lua.State;

    [Benchmark(Baseline = true), BenchmarkCategory("Encode")]
    public byte[] GoogleProtobuf_Encode() => message.ToByteArray();

    [Benchmark, BenchmarkCategory("Encode")]
    public void Module_Encode() => lua.Call("bench_encode");

    /// <summary>
    /// A second baseline is valid because rows are grouped by category, so decode ratios are taken
    /// against this method and encode ratios against the other.
    /// </summary>
    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public BattleReport GoogleProtobuf_Decode() => BattleReport.Parser.ParseFrom(bytes);

    [Benchmark, BenchmarkCategory("Decode")]
    public void Module_Decode() => lua.Call("bench_decode");

    /// <summary>The Lua share of decoding, the second reference: building the decoded table from a constructor.</summary>
    [Benchmark, BenchmarkCategory("Decode")]
    public void Lua_ConstructSameTable() => lua.Call("bench_construct");

    private static BattleReport TypicalReport()
    {
        // The seed fixes the contents, but the draws depend on order: the commander is made first,
        // then the allies, then the enemies.
        var rng = new Random(7);
        // Dividing whole numbers by 4 gives coordinates from -125 to 124.75 in quarter steps,
        // which a float holds exactly. The index decides the rest: unit 3 is Horde and not alive,
        // unit 4 is Alliance and alive.
        Unit MakeUnit(int i) => new()
        {
            UnitId = 1_000_000_000L + i,
            TemplateId = 100 + i,
            Name = "unit " + i,
            Level = rng.Next(1, 60),
            Hp = rng.Next(0, 5000),
            MaxHp = 5000,
            Position = new Vec3 { X = rng.Next(-500, 500) / 4f, Y = 0.5f, Z = rng.Next(-500, 500) / 4f },
            Faction = i % 2 == 0 ? Faction.Alliance : Faction.Horde,
            Buffs = { Enumerable.Range(0, 3).Select(b => new Buff { Id = 10 + b, Stacks = b + 1, ExpiresAt = 1_700_000_000_000L + b }) },
            Skills = { 301, 302, 303, 304 },
            Alive = i % 3 != 0,
        };
        // Units 0, 1 to 5 and 6 to 10 make up the commander, allies and enemies, so their ids do
        // not collide. The fields mix large 64-bit ids, a negative number, floating-point values,
        // multi-byte text and raw bytes to exercise different encodings.
        return new BattleReport
        {
            BattleId = 9_876_543_210L,
            StartedAt = 1_700_000_000_000L,
            EndedAt = 1_700_000_123_456L,
            MapId = 12,
            Mode = 3,
            Region = "eu-west",
            Seed = 0xDEADBEEF,
            Victory = true,
            Rounds = 17,
            Score = 12345.678,
            RatingChange = 12.5f,
            ReplayUrl = "https://replays.example/9876543210",
            Commander = MakeUnit(0),
            Allies = { Enumerable.Range(1, 5).Select(MakeUnit) },
            Enemies = { Enumerable.Range(6, 5).Select(MakeUnit) },
            Rewards = { Enumerable.Range(0, 4).Select(r => new Reward { ItemId = 5000 + r, Count = r + 1, Bound = r % 2 == 0 }) },
            Achievements = { 1, 4, 9, 16, 25, 36 },
            ChatLog = { "gg", "well played", "again?", "\u4e2d\u6587", "bye" },
            Gold = 1500,
            Exp = 3200,
            Honor = 45,
            Winner = Faction.Alliance,
            Morale = -7,
            Checksum = 0x0123456789ABCDEF,
            Extra = ByteString.CopyFrom(1, 2, 3, 4, 5),
        };
    }
}
