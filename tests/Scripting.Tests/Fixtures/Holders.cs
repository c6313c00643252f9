/*
 * Provides types whose members are enums and collections: scripts mostly read from Holder and
 * write to Shelf. Holder starts filled with fixed items, while several Shelf members start as null
 * and are set from Lua tables. The tests compare these contents exactly.
 */
using Scripting;

namespace Fixtures
{
    /// <summary>
    /// No member has the bit 4, so valid combinations stay within 11, and 4 alone is no value of
    /// the enum.
    /// </summary>
    [Flags]
    public enum Access : byte { None = 0, Read = 1, Write = 2, Run = 8 }

    /// <summary>Fields of enum and collection types, as the shell's managers have them.</summary>
    [ScriptExport]
    public class Holder
    {
        public Mood Mood;
        public Access Access { get; set; }
        public string Check(Mood mood, Access access) => mood + " " + access;

        public List<string> Names = new() { "a", "b", "c" };
        public string[] Letters = { "x", "y" };
        public int[] Empty = [];
        public Dictionary<string, Dog> Dogs = new() { ["rex"] = new Dog("rex"), ["max"] = new Dog("max") };
        /// <summary>
        /// The items are pushed in order, so 3 ends on top and is enumerated first.
        /// </summary>
        public Stack<int> Pending = new([1, 2, 3]);
        public Queue<string> Waiting = new(["first", "second"]);
        public IReadOnlyList<List<int>> Rows = [[1, 2], [3]];
        public IReadOnlyDictionary<int, string> Labels = new Dictionary<int, string> { [1] = "one" };
    }

    /// <summary>Collection-typed members that scripts write, as the widgets have them.</summary>
    [ScriptExport]
    public class Shelf
    {
        public Dog[]? Dogs;
        public List<float> Weights = new();
        public IList<Mood>? Moods { get; set; }
        public Dictionary<string, int>? Stock;
        public List<int[]>? Grid;
        public Fixtures.Math.Vec2[]? Points;

        /// <summary>
        /// Formats with the invariant culture, so 0.5 has a point on any machine.
        /// </summary>
        public string Line(int count, float[] distances) => count + ":" + string.Join(",", distances.Select(d => d.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        public static int Total(IReadOnlyList<int> items) => items.Sum();
        public static string Join(params string[] parts) => string.Join("+", parts);
        public static int Count(params object?[] values) => values.Length;
        /// <summary>
        /// Sorted by key so that the text does not depend on the dictionary's order.
        /// </summary>
        public static string Keys(IDictionary<int, string> names) => string.Join(",", names.OrderBy(p => p.Key).Select(p => p.Key + "=" + p.Value));
        /// <summary>
        /// Both overloads could take a table of strings; the returned word shows which one was
        /// chosen.
        /// </summary>
        public static string Which(LuaTable t) => "table";
        public static string Which(string[] t) => "array";
    }
}
