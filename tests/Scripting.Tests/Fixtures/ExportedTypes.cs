/*
 * Provides the C# types that the test scripts create, call and break. ScriptExport marks the types
 * to bind; Color, Animal and Square lack it and are met through members, derived classes or an
 * interface. Calc covers kinds of parameters and overloads, Dog and its relatives cover
 * inheritance and indexers, Events covers callbacks, Faults covers exceptions, and Unbindable
 * covers signatures that are left out. Tests compare exact texts and numbers, so a changed default
 * or string here can break them.
 */
using Engine;
using Scripting;

namespace Fixtures.Math
{
    /// <summary>A small value type with operators, as scripts use vectors.</summary>
    [ScriptExport]
    public struct Vec2(double x, double y)
    {
        public double X = x;
        public double Y = y;

        public readonly double Length => System.Math.Sqrt(X * X + Y * Y);

        /// <summary>
        /// Changes the fields in place. Vec2 is a struct, so calling this on a copy leaves the
        /// value it was copied from unchanged.
        /// </summary>
        public void Scale(double k)
        {
            X *= k;
            Y *= k;
        }

        public static Vec2 operator +(Vec2 a, Vec2 b) => new(a.X + b.X, a.Y + b.Y);
        public static Vec2 operator -(Vec2 a, Vec2 b) => new(a.X - b.X, a.Y - b.Y);
        /// <summary>
        /// Multiplication is declared for both orders, so that v * 2 and 2 * v each find an
        /// operator.
        /// </summary>
        public static Vec2 operator *(Vec2 a, double k) => new(a.X * k, a.Y * k);
        public static Vec2 operator *(double k, Vec2 a) => new(a.X * k, a.Y * k);
        public static Vec2 operator /(Vec2 a, double k) => new(a.X / k, a.Y / k);
        /// <summary>
        /// The C# remainder takes the sign of the left side: -1 % 3 is -1 here, while Lua's own %
        /// on numbers gives 2.
        /// </summary>
        public static Vec2 operator %(Vec2 a, double k) => new(a.X % k, a.Y % k);
        public static Vec2 operator -(Vec2 a) => new(-a.X, -a.Y);
        /// <summary>
        /// Compares the components exactly, with no tolerance; Equals relies on this operator.
        /// </summary>
        public static bool operator ==(Vec2 a, Vec2 b) => a.X == b.X && a.Y == b.Y;
        public static bool operator !=(Vec2 a, Vec2 b) => !(a == b);
        /// <summary>
        /// Order goes by length and equality by components. (3, 4) and (5, 0) both have length 5,
        /// so &lt;= and &gt;= hold between them while == does not.
        /// </summary>
        public static bool operator <(Vec2 a, Vec2 b) => a.Length < b.Length;
        public static bool operator >(Vec2 a, Vec2 b) => a.Length > b.Length;
        public static bool operator <=(Vec2 a, Vec2 b) => a.Length <= b.Length;
        public static bool operator >=(Vec2 a, Vec2 b) => a.Length >= b.Length;

        public override readonly bool Equals(object? obj) => obj is Vec2 v && v == this;
        public override readonly int GetHashCode() => HashCode.Combine(X, Y);
        public override readonly string ToString() => $"({X}, {Y})";
    }

    [ScriptExport]
    public static class Calc
    {
        public const int Answer = 42;

        public static double Add(double a, double b) => a + b;

        /// <summary>
        /// The prefix in the result tells which overload was picked: by the kind of number, by
        /// string, or by the count of arguments.
        /// </summary>
        public static string Describe(int n) => "int " + n;
        public static string Describe(double n) => "double " + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        public static string Describe(string s) => "string " + s;
        public static string Describe(int a, int b) => "two " + (a + b);

        /// <summary>
        /// With no arguments the array is empty and the sum is 0.
        /// </summary>
        public static int Sum(params int[] values) => values.Sum();

        /// <summary>
        /// A null among the parts is joined as an empty string.
        /// </summary>
        public static string Join(string separator, params object?[] parts) => string.Join(separator, parts);

        /// <summary>
        /// A params parameter that is not an array, so the arguments must be gathered into some
        /// other sequence of int.
        /// </summary>
        public static int Count(params IEnumerable<int> items) => items.Count();

        public static int Length(params byte[] data) => data.Length;

        public static string Greet(string name, string greeting = "hello") => greeting + " " + name;

        /// <summary>
        /// On failure value is 0 and the result is false; nothing is thrown.
        /// </summary>
        public static bool TryParse(string text, out int value) => int.TryParse(text, out value);

        /// <summary>
        /// The tuple reads both values before it writes either, so no temporary is needed.
        /// </summary>
        public static void Swap(ref int a, ref int b) => (a, b) = (b, a);

        /// <summary>
        /// Hands back the same array without copying it.
        /// </summary>
        public static byte[] Echo(byte[] data) => data;

        public static int ByteAt(byte[] data, int index) => data[index];

        /// <summary>
        /// Returns its argument unchanged, so the result shows how a script number was turned into
        /// a byte.
        /// </summary>
        public static byte Narrow(byte b) => b;

        public static long Wide(long n) => n;

        public static string Fail(string message) => throw new InvalidOperationException(message);

        public static object? Identity(object? value) => value;

        public static string? TypeName(Type? type) => type?.FullName;

        public static double Norm(Vec2 v) => v.Length;
    }
}

namespace Fixtures
{
    /// <summary>
    /// Within this namespace the plain name Color means this enum and not Engine.Color, although
    /// Engine is imported above.
    /// </summary>
    public enum Color { Red = 1, Green = 2, Blue = 4 }

    /// <summary>
    /// Calm is 0 and Angry is 10; the numbers between them belong to no member.
    /// </summary>
    [ScriptExport]
    public enum Mood { Calm, Angry = 10 }

    /// <summary>Base with members that scripts reach through derived instances.</summary>
    public class Animal
    {
        public string Name { get; set; } = "";
        public int Legs;
        public string Speak() => Name + " makes a sound";
        public virtual string Kind => "animal";
    }

    [ScriptExport]
    public class Dog : Animal
    {
        /// <summary>
        /// Counts the dogs constructed in the whole process, so a test can only rely on the
        /// difference between two readings.
        /// </summary>
        public static int Created { get; private set; }
        public static string Motto = "woof";

        private readonly Dictionary<string, int> _tags = new();
        private readonly List<string> _items = new();

        public Dog() : this("rex") { }

        public Dog(string name)
        {
            Name = name;
            Legs = 4;
            Created++;
        }

        /// <summary>
        /// The chained constructor runs first, setting Legs to 4 and counting the dog once; then
        /// Legs is overwritten.
        /// </summary>
        public Dog(string name, int legs) : this(name) => Legs = legs;

        public override string Kind => "dog";
        public Color Color { get; set; } = Color.Red;
        public Mood Mood { get; set; }
        public Dog? Friend { get; set; }
        public readonly int Id = 7;

        public string Bark(int times) => string.Concat(Enumerable.Repeat("woof", times));

        /// <summary>
        /// An unknown tag reads as -1, which looks the same as a stored -1.
        /// </summary>
        public int this[string tag]
        {
            get => _tags.TryGetValue(tag, out int v) ? v : -1;
            set => _tags[tag] = value;
        }

        /// <summary>
        /// Reading past the end gives an empty string, and writing past it fills the gap: setting
        /// index 2 of an empty list adds three empty items and then replaces the last. A negative
        /// index throws in both directions.
        /// </summary>
        public string this[int index]
        {
            get => index < _items.Count ? _items[index] : "";
            set
            {
                while (_items.Count <= index) _items.Add("");
                _items[index] = value;
            }
        }

        /// <summary>
        /// Appends to the list that the integer indexer reads, so the first added item is found at
        /// index 0.
        /// </summary>
        public void Add(string item) => _items.Add(item);

        public Dog Self() => this;

        [ScriptExport]
        public enum Trick { Sit, Roll }

        public string Perform(Trick trick) => trick.ToString();

        public override string ToString() => "Dog " + Name;
    }

    /// <summary>Indexed by position only: a name is never a key.</summary>
    [ScriptExport]
    public class Row
    {
        /// <summary>
        /// There are just two cells and the array does not grow, so an index other than 0 or 1
        /// throws.
        /// </summary>
        private readonly string[] _cells = ["a", "b"];

        public string this[int index]
        {
            get => _cells[index];
            set => _cells[index] = value;
        }
    }

    [ScriptExport]
    public class Puppy : Dog
    {
        public Puppy() : base("pup", 4) { }
        public string Whine() => Name + " whines";
        public override string Kind => "puppy";
    }

    /// <summary>
    /// Has the same shape as Func&lt;int, int, int&gt; but is a separate type, so it needs its own
    /// conversion from a Lua function.
    /// </summary>
    public delegate int Combine(int a, int b);

    /// <summary>Callbacks in both directions.</summary>
    [ScriptExport]
    public class Events
    {
        public static int Apply(Func<int, int> f, int x) => f(x);
        public static string Join(Func<string, string, string> f) => f("a", "b");
        public static int Fold(Combine combine, int a, int b) => combine(a, b);
        /// <summary>
        /// Passes 0 up to count - 1; a count of zero or less makes no call.
        /// </summary>
        public static void Each(Action<int> action, int count)
        {
            for (int i = 0; i < count; i++) action(i);
        }
        public static object?[] CallWith(ScriptFunction f, int a) => f.Call(a, "x");
        public static Func<int, int> Doubler() => x => x * 2;
        /// <summary>
        /// Static, so it holds the last callback, and whatever that refers to, until it is
        /// overwritten.
        /// </summary>
        public static Action? Stored;
        public static void Store(Action action) => Stored = action;

        /// <summary>
        /// One event belongs to the instance and the other to the class, so their accessors are
        /// called with and without an object. Raising either without subscribers does nothing.
        /// </summary>
        public event Action<int>? Ticked;
        public static event Action? Reset;
        public void Tick(int n) => Ticked?.Invoke(n);
        public static void ResetAll() => Reset?.Invoke();
    }

    /// <summary>Members that fail inside C#, as shell code can.</summary>
    [ScriptExport]
    public static class Faults
    {
        public static string? Missing;
        /// <summary>
        /// Missing starts as null, and the "!" only quiets the compiler, so this throws a
        /// NullReferenceException until the field is set.
        /// </summary>
        public static int UseMissing() => Missing!.Length;
        private static readonly int[] Two = new int[2];
        public static int At(int i) => Two[i];
        /// <summary>
        /// The exception for a negative count is raised inside a library helper with the library's
        /// text, while Own throws the same type directly with a text of its own.
        /// </summary>
        public static void Check(int count) => ArgumentOutOfRangeException.ThrowIfNegative(count);
        public static void Own(int count) => throw new ArgumentOutOfRangeException(nameof(count), "count must be 1 to 9");
        /// <summary>
        /// A divisor of 0 makes the runtime throw DivideByZeroException; Mine throws the same type
        /// with a custom text outside ASCII.
        /// </summary>
        public static int Divide(int a, int b) => a / b;
        public static void Mine() => throw new DivideByZeroException("除零错误！");
        /// <summary>
        /// The result is dropped because only failures matter: text that is not a number in that
        /// base, or a base other than 2, 8, 10 or 16.
        /// </summary>
        public static void Parse(string text, int radix) => Convert.ToInt32(text, radix);
    }

    /// <summary>An engine object scripts can hold after the engine destroyed it.</summary>
    [ScriptExport]
    public class Prop : Component
    {
        public int Weight { get; set; } = 3;
        public string Describe() => "prop " + Weight;
    }
}

namespace Fixtures
{
    [ScriptExport]
    public interface IShape
    {
        double Area { get; }
        string Name();
    }

    /// <summary>Not exported itself: scripts reach it through its exported interface.</summary>
    public sealed class Square(double side) : IShape
    {
        public double Area => side * side;
        public string Name() => "square";
    }

    /// <summary>Members the binding cannot carry; they are left out, the rest still binds.</summary>
    [ScriptExport]
    public unsafe class Unbindable
    {
        public static T Generic<T>(T value) => value;
        public static int Pointer(int* p) => *p;
        public static int SpanLength(ReadOnlySpan<byte> span) => span.Length;
        public static ref int RefReturn() => ref _field;
        /// <summary>
        /// Hidden and Old have ordinary signatures; an attribute is what sets them apart from Kept.
        /// </summary>
        [ScriptHidden] public static int Hidden() => 1;
        [Obsolete("old")] public static int Old() => 1;
        public static int Kept() => 2;
        private static int _field;
    }

    [ScriptExport]
    public static class Shapes
    {
        public static IShape Square(double side) => new Square(side);
        /// <summary>
        /// Declared as object, so only the value at run time tells what it is.
        /// </summary>
        public static object Unexported() => new System.Collections.BitArray(1); // a collection without a view
    }
}
