using System.ComponentModel;
using System.Globalization;

namespace Scripting.Binding;

/// <summary>
/// Reads enum arguments for generated glue: a value that is not a member (or, for a flags enum,
/// not a combination of members) is an error naming the enum, not a silent out-of-range value.
/// </summary>
[EditorBrowsable(EditorBrowsableState.Never)]
public static class LuaEnum
{
    /// <summary>The argument at <paramref name="i"/> as a checked value of <typeparamref name="T"/>, widened to 64 bits.</summary>
    public static long ToChecked<T>(IntPtr l, int i) where T : struct, Enum
    {
        long n = LuaApi.ToInt64(l, i);
        if (Members<T>.Accepts(n)) return n;
        throw new LuaArgumentException($"bad argument #{i} ({n.ToString(CultureInfo.InvariantCulture)} is not a value of {Members<T>.Name})");
    }

    /// <summary>The members of one enum, read once.</summary>
    private static class Members<T> where T : struct, Enum
    {
        public static readonly string Name = typeof(T).FullName!.Replace('+', '.');
        private static readonly bool IsFlags = typeof(T).IsDefined(typeof(FlagsAttribute), false);
        private static readonly long[] Values = Read();
        private static readonly long AllFlags = Values.Aggregate(0L, (all, v) => all | v);

        private static long[] Read()
        {
            var raw = Enum.GetValuesAsUnderlyingType<T>();
            var values = new long[raw.Length];
            for (int k = 0; k < values.Length; k++)
                values[k] = raw.GetValue(k) is ulong u ? unchecked((long)u) : Convert.ToInt64(raw.GetValue(k), System.Globalization.CultureInfo.InvariantCulture);
            Array.Sort(values);
            return values;
        }

        public static bool Accepts(long n) =>
            Array.BinarySearch(Values, n) >= 0 || (IsFlags && (n & ~AllFlags) == 0 && FitsUnderlying(n));

        private static bool FitsUnderlying(long n) => Type.GetTypeCode(typeof(T)) switch
        {
            TypeCode.SByte => n is >= sbyte.MinValue and <= sbyte.MaxValue,
            TypeCode.Byte => n is >= byte.MinValue and <= byte.MaxValue,
            TypeCode.Int16 => n is >= short.MinValue and <= short.MaxValue,
            TypeCode.UInt16 => n is >= ushort.MinValue and <= ushort.MaxValue,
            TypeCode.Int32 => n is >= int.MinValue and <= int.MaxValue,
            TypeCode.UInt32 => n is >= uint.MinValue and <= uint.MaxValue,
            _ => true,
        };
    }
}
