/*
 * Times JSON decoding and encoding through the Lua module and through System.Text.Json on one
 * generated document per size. Setup builds the bytes, parses them into the tree that the .NET
 * encoder writes, and hands the same bytes to a Lua state, where a decoded table is kept for the
 * Lua encoder. The Module_ rows call global Lua functions defined there. LuaStateOf tells the Lua
 * heap column which rows to run again for its own measurement. Decode and Encode are separate
 * categories, each with its own baseline.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;

namespace Bench.Modules;

/// <summary>
/// "rapidjson" decoding and encoding documents of 16 KiB to 16 MiB, Lua table work included, against
/// System.Text.Json reading the same bytes into a tree and writing that tree (the floor).
/// </summary>
[MemoryDiagnoser, LuaHeapColumn]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams)]
public class JsonModuleBenchmarks : ILuaHeapSource
{
    [Params(16 << 10, 256 << 10, 1 << 20, 4 << 20, 16 << 20)]
    public int Size { get; set; }

    private byte[] document = [];
    private JsonNode tree = null!;
    /// <summary>
    /// Shared by the encode invocations, so once it has grown to the document's size the buffer
    /// itself costs no further allocation.
    /// </summary>
    private readonly ArrayBufferWriter<byte> output = new();
    private ModuleLuaState lua = null!;

    [GlobalSetup]
    public void Setup()
    {
        document = MakeDocument(Size);
        tree = JsonNode.Parse(document)!;
        lua = new ModuleLuaState();
        lua.SetBytes("doc", document);
        // The json global comes from the ModuleLuaState constructor. Decoding once here gives
        // bench_encode its input, and the assertion stops the run if the encoded text is under 90%
        // of the document's length, which would mean that content was lost.
        lua.Run("""
            decoded = assert(json.decode(doc))
            function bench_decode() return json.decode(doc) end
            function bench_encode() return json.encode(decoded) end
            assert(#bench_encode() >= #doc * 0.9)
            """);
    }

    [GlobalCleanup]
    public void Cleanup() => lua.Dispose();

    /// <summary>
    /// Rows are told apart by the method name's prefix, so a new benchmark that runs Lua code must
    /// start with Module_ or its Lua heap cell shows a dash.
    /// </summary>
    public KeraLua.Lua? LuaStateOf(string benchmark) => benchmark.StartsWith("Module_") ? lua.State : null;

    [Benchmark, BenchmarkCategory("Decode")]
    public int SystemTextJson_ParseDocument()
    {
        // Disposal returns the document's pooled memory, which keeps repeated parses from
        // allocating it anew.
        using var parsed = JsonDocument.Parse(document);
        return parsed.RootElement.GetArrayLength();
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Decode")]
    public JsonNode? SystemTextJson_ParseNode() => JsonNode.Parse(document);

    /// <summary>
    /// <see cref="JsonNode.Parse(ReadOnlySpan{byte}, JsonNodeOptions?, JsonDocumentOptions)"/> builds a node when it is
    /// first read; this reads every one, as decoding into Lua builds every table.
    /// </summary>
    [Benchmark, BenchmarkCategory("Decode")]
    public int SystemTextJson_ParseNodeAndReadEveryNode() => CountNodes(JsonNode.Parse(document));

    [Benchmark, BenchmarkCategory("Decode")]
    public void Module_Decode() => lua.Call("bench_decode");

    [Benchmark(Baseline = true), BenchmarkCategory("Encode")]
    public int SystemTextJson_WriteNode()
    {
        // Rewinds the buffer but keeps its capacity.
        output.ResetWrittenCount();
        // The writer must be disposed before WrittenCount is read, because disposal flushes what
        // it still holds.
        using (var writer = new Utf8JsonWriter(output))
            tree.WriteTo(writer);
        return output.WrittenCount;
    }

    [Benchmark, BenchmarkCategory("Encode")]
    public void Module_Encode() => lua.Call("bench_encode");

    private static int CountNodes(JsonNode? node)
    {
        // Starts at 1 for the node itself, and a JSON null arrives as a null reference and counts
        // too: [1, {"a": null}] gives 4.
        int count = 1;
        if (node is JsonObject o)
            foreach (var (_, value) in o)
                count += CountNodes(value);
        else if (node is JsonArray a)
            foreach (var value in a)
                count += CountNodes(value);
        return count;
    }

    /// <summary>An array of mixed records (objects, arrays, numbers, strings) of at least <paramref name="size"/> bytes.</summary>
    internal static byte[] MakeDocument(int size)
    {
        // The fixed seed makes the document the same on each run for a given size; adding or
        // reordering random draws below changes its contents.
        var rng = new Random(42);
        string[] words = ["sword", "shield", "potion", "dragon", "caf\u00e9", "\u4e2d\u6587", "line\nbreak", "quote\"d", "tab\tbed", "plain"];
        // The extra 4096 bytes leave room for the last record, which runs past the requested size.
        var buffer = new ArrayBufferWriter<byte>(size + 4096);
        using var w = new Utf8JsonWriter(buffer);
        w.WriteStartArray();
        // Pending bytes are still inside the writer, so both counts are needed for the true
        // length. The check comes before each record, so the last one may overshoot.
        for (int id = 1; w.BytesCommitted + w.BytesPending < size; id++)
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteString("name", words[rng.Next(words.Length)] + " " + id);
            w.WriteNumber("score", Math.Round(rng.NextDouble() * 10000, 3));
            w.WriteNumber("ratio", rng.NextDouble());
            w.WriteBoolean("active", rng.Next(2) == 0);
            w.WriteNull("owner");
            w.WriteStartArray("tags");
            // Draws the count once, from 1 to 4 tags; the history loop below does the same with 0
            // to 7 numbers.
            for (int i = rng.Next(1, 5); i > 0; i--)
                w.WriteStringValue(words[rng.Next(words.Length)]);
            w.WriteEndArray();
            w.WriteStartObject("pos");
            w.WriteNumber("x", rng.Next(-5000, 5000));
            w.WriteNumber("y", rng.Next(-5000, 5000) / 10.0);
            w.WriteEndObject();
            w.WriteStartArray("history");
            // Values reach about 1.1 trillion either side of zero, well beyond 32 bits.
            for (int i = rng.Next(0, 8); i > 0; i--)
                w.WriteNumberValue(rng.NextInt64(-1L << 40, 1L << 40));
            w.WriteEndArray();
            w.WriteString("description", string.Join(' ', Enumerable.Range(0, rng.Next(3, 12)).Select(_ => words[rng.Next(words.Length)])));
            w.WriteEndObject();
        }
        w.WriteEndArray();
        // The writer is disposed only when the method returns, after the span below is copied, so
        // the closing bytes must be flushed by hand.
        w.Flush();
        return buffer.WrittenSpan.ToArray();
    }
}
