namespace Engine;

/// <summary>A culled renderer with what it sorts by; Index is its place among the culled, which breaks ties.</summary>
internal readonly record struct SortKey(Renderer Renderer, int Layer, int Order, float Distance, int Index) : IComparable<SortKey>
{
    /// <summary>Draw order: sorting layer, then order in the layer, then farthest first, then the order enabled.</summary>
    public int CompareTo(SortKey other)
    {
        int c = Layer.CompareTo(other.Layer);
        if (c == 0) c = Order.CompareTo(other.Order);
        if (c == 0) c = other.Distance.CompareTo(Distance);
        return c != 0 ? c : Index.CompareTo(other.Index);
    }
}

/// <summary>
/// Puts culled renderers in draw order (<see cref="SortKey.CompareTo"/>) in time linear in their number: when the
/// layers and orders in use span at most 2^32 combinations, each renderer gets one 64-bit key (layer and order
/// above, distance below) and a stable radix sort keeps the culling order for ties; otherwise a comparison sort.
/// </summary>
internal sealed class DrawOrder
{
    private const int DigitBits = 8, Buckets = 1 << DigitBits, Digits = 64 / DigitBits;

    private ulong[] _keys = new ulong[64], _keysScratch = new ulong[64];
    private int[] _items = new int[64], _itemsScratch = new int[64];
    private readonly int[] _counts = new int[Digits * Buckets];

    /// <summary>Adds the renderers of keys (whose Index fields are 0 to keys.Length - 1 in order) to into, in draw order.</summary>
    public void Sort(Span<SortKey> keys, List<Renderer> into)
    {
        int n = keys.Length;
        long minLayer = long.MaxValue, maxLayer = long.MinValue, minOrder = long.MaxValue, maxOrder = long.MinValue;
        foreach (ref readonly var k in keys)
        {
            minLayer = Math.Min(minLayer, k.Layer);
            maxLayer = Math.Max(maxLayer, k.Layer);
            minOrder = Math.Min(minOrder, k.Order);
            maxOrder = Math.Max(maxOrder, k.Order);
        }
        long orders = maxOrder - minOrder + 1;
        if (n < 2 || (maxLayer - minLayer + 1) * orders > 1L << 32)
        {
            keys.Sort();
            foreach (ref readonly var k in keys) into.Add(k.Renderer);
            return;
        }
        Grow(n);
        ulong all = ulong.MaxValue, any = 0;
        for (int i = 0; i < n; i++)
        {
            ref readonly var k = ref keys[i];
            ulong group = (ulong)((k.Layer - minLayer) * orders + (k.Order - minOrder));
            ulong key = group << 32 | ~AscendingBits(k.Distance);
            _keys[i] = key;
            _items[i] = i;
            all &= key;
            any |= key;
        }
        RadixSort(n, varying: all ^ any);
        for (int i = 0; i < n; i++) into.Add(keys[_items[i]].Renderer);
    }

    /// <summary>Bits of f that sort as unsigned numbers in the order of <see cref="float.CompareTo(float)"/>: NaN first, -0 equal to 0.</summary>
    private static uint AscendingBits(float f)
    {
        if (float.IsNaN(f)) return 0;
        uint bits = BitConverter.SingleToUInt32Bits(f == 0 ? 0f : f);
        return (bits & 0x8000_0000) != 0 ? ~bits : bits | 0x8000_0000;
    }

    /// <summary>Sorts the first n keys, with their items, by the digits that vary among them (the bits set in varying).</summary>
    private void RadixSort(int n, ulong varying)
    {
        Span<int> shifts = stackalloc int[Digits];
        int digits = 0;
        for (int d = 0; d < Digits; d++)
            if ((varying >> (d * DigitBits) & (Buckets - 1)) != 0) shifts[digits++] = d * DigitBits;
        var counts = _counts.AsSpan(0, digits * Buckets);
        counts.Clear();
        for (int i = 0; i < n; i++)
        {
            ulong key = _keys[i];
            for (int d = 0; d < digits; d++) counts[d * Buckets + (int)(key >> shifts[d] & (Buckets - 1))]++;
        }
        for (int d = 0; d < digits; d++)
        {
            var count = counts.Slice(d * Buckets, Buckets);
            int shift = shifts[d];
            int start = 0;
            for (int b = 0; b < Buckets; b++)
            {
                int c = count[b];
                count[b] = start;
                start += c;
            }
            for (int i = 0; i < n; i++)
            {
                ulong key = _keys[i];
                int at = count[(int)(key >> shift & (Buckets - 1))]++;
                _keysScratch[at] = key;
                _itemsScratch[at] = _items[i];
            }
            (_keys, _keysScratch) = (_keysScratch, _keys);
            (_items, _itemsScratch) = (_itemsScratch, _items);
        }
    }

    private void Grow(int n)
    {
        if (_keys.Length >= n) return;
        int size = Math.Max(n, _keys.Length * 2);
        _keys = new ulong[size];
        _keysScratch = new ulong[size];
        _items = new int[size];
        _itemsScratch = new int[size];
    }
}
