namespace XHttp;

/// <summary>
/// A growable byte buffer that one thread appends to while another reads <see cref="Count"/>:
/// the count is published after the bytes are in place. A finished body can be adopted without a copy.
/// </summary>
public sealed class ByteList
{
    private byte[] _items = [];
    private int _count;

    public int Count => Volatile.Read(ref _count);

    /// <summary>The bytes received so far (valid up to <see cref="Count"/>); read only after the request finished.</summary>
    public ArraySegment<byte> Segment => new(_items, 0, Count);

    public void Add(ReadOnlySpan<byte> bytes)
    {
        int count = _count;
        if (count + bytes.Length > _items.Length)
            Array.Resize(ref _items, Math.Max(count + bytes.Length, Math.Max(1024, _items.Length * 2)));
        bytes.CopyTo(_items.AsSpan(count));
        Volatile.Write(ref _count, count + bytes.Length);
    }

    /// <summary>Takes the array as the list's content when the list is empty; otherwise appends it.</summary>
    public void AddWhole(byte[] bytes)
    {
        if (_count == 0)
        {
            _items = bytes;
            Volatile.Write(ref _count, bytes.Length);
        }
        else
        {
            Add(bytes);
        }
    }

    public byte[] ToArray() => Segment.ToArray();

    /// <summary>Empties the list and lets go of its storage.</summary>
    public void Clear()
    {
        _items = [];
        Volatile.Write(ref _count, 0);
    }
}
