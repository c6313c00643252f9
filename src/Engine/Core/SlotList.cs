namespace Engine;

/// <summary>Where an item keeps its place in one <see cref="SlotList{T, TSlot}"/>: -1 while it is in none.</summary>
internal interface ISlot<T>
{
    static abstract ref int Of(T item);
}

/// <summary>
/// An ordered list whose items keep their own place in it, so that adding, removing and finding one costs the same
/// however many there are. A removal leaves a hole; the holes are closed up, keeping the order, before the list is read,
/// and by an add once they are half of it.
/// </summary>
internal sealed class SlotList<T, TSlot> where T : class where TSlot : ISlot<T>
{
    private readonly List<T> _items = new();
    private int _holes;

    /// <summary>The items in the order they were added; the list is the slot list's own, to read, not to change.</summary>
    public List<T> Items
    {
        get
        {
            CloseHoles();
            return _items;
        }
    }

    public bool Contains(T item)
    {
        int slot = TSlot.Of(item);
        return slot >= 0 && slot < _items.Count && _items[slot] == item;
    }

    /// <summary>Appends the item unless it is in the list already.</summary>
    public void Add(T item)
    {
        if (Contains(item)) return;
        if (_holes > 16 && _holes * 2 > _items.Count) CloseHoles();
        TSlot.Of(item) = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        if (!Contains(item)) return;
        _items[TSlot.Of(item)] = null!;
        TSlot.Of(item) = -1;
        _holes++;
    }

    /// <summary>The item's index among the items, or -1.</summary>
    public int IndexOf(T item)
    {
        CloseHoles();
        return Contains(item) ? TSlot.Of(item) : -1;
    }

    public void Clear()
    {
        foreach (var item in _items)
            if (item is not null) TSlot.Of(item) = -1;
        _items.Clear();
        _holes = 0;
    }

    private void CloseHoles()
    {
        if (_holes == 0) return;
        int kept = 0;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item is null) continue;
            TSlot.Of(item) = kept;
            _items[kept++] = item;
        }
        _items.RemoveRange(kept, _items.Count - kept);
        _holes = 0;
    }
}
