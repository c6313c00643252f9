/*
 * Gives the scripting tests one exported C# class whose members cover a flags enum, arrays, lists,
 * a dictionary, a stack, a queue and read-only nested collections.
 */
using Scripting;

namespace Fixtures
{
    [Flags]
    public enum Access : byte { None = 0, Read = 1, Write = 2, Run = 8 }

    /// <summary>Fields of enum and collection types, as the shell's managers have them.</summary>
    [ScriptExport]
    public class Holder
    {
        public Mood Mood;
        public Access Access { get; set; }
        /// <summary>
        /// Joins the enums' text, so combined flags appear as a list: value 3 ends the result with
        /// "Read, Write".
        /// </summary>
        public string Check(Mood mood, Access access) => mood + " " + access;

        public List<string> Names = new() { "a", "b", "c" };
        public string[] Letters = { "x", "y" };
        public int[] Empty = [];
        public Dictionary<string, Dog> Dogs = new() { ["rex"] = new Dog("rex"), ["max"] = new Dog("max") };
        public Stack<int> Pending = new([1, 2, 3]);
        public Queue<string> Waiting = new(["first", "second"]);
        public IReadOnlyList<List<int>> Rows = [[1, 2], [3]];
        public IReadOnlyDictionary<int, string> Labels = new Dictionary<int, string> { [1] = "one" };
    }
}
