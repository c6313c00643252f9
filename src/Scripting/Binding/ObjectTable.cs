using Engine;

namespace Scripting.Binding;

/// <summary>
/// The C# objects one environment's scripts hold. A userdata carries a slot id; while Lua keeps the
/// userdata, its slot keeps the object. Reference objects map to one id each, so the same object
/// always reaches Lua as the same userdata.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _slots = new object?[64];
    private readonly Stack<int> _free = new();
    private int _next = 1; // id 0 is never used, so a zeroed userdata never matches
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly List<int> _engineIds = new();

    public object? this[int id] => (uint)id < (uint)_slots.Length ? _slots[id] : null;

    public bool TryGetId(object obj, out int id) => _ids.TryGetValue(obj, out id);

    public int Add(object obj)
    {
        int id = _free.Count > 0 ? _free.Pop() : _next++;
        if (id >= _slots.Length) Array.Resize(ref _slots, _slots.Length * 2);
        _slots[id] = obj;
        if (!obj.GetType().IsValueType) _ids[obj] = id;
        if (obj is EngineObject) _engineIds.Add(id);
        return id;
    }

    /// <summary>Replaces a boxed struct after a member changed it.</summary>
    public void Replace(int id, object obj) => _slots[id] = obj;

    /// <summary>Called when Lua has collected the userdata of <paramref name="id"/>.</summary>
    public void Release(int id)
    {
        if ((uint)id >= (uint)_slots.Length || _slots[id] is not { } obj) return;
        _slots[id] = null;
        if (_ids.TryGetValue(obj, out int current) && current == id) _ids.Remove(obj);
        _free.Push(id);
    }

    /// <summary>
    /// Lets go of destroyed engine objects: each slot keeps only a record of the type, so the
    /// scripts' references still read as destroyed while the object itself can be collected.
    /// </summary>
    public void DropDestroyed()
    {
        for (int i = _engineIds.Count - 1; i >= 0; i--)
        {
            int id = _engineIds[i];
            object? obj = _slots[id];
            if (obj is EngineObject { IsDestroyed: false }) continue;
            _engineIds.RemoveAt(i);
            if (obj is not EngineObject engineObject) continue; // slot was released or reused
            _slots[id] = new DestroyedObject(engineObject.GetType());
            _ids.Remove(engineObject);
        }
    }
}

/// <summary>Stands in for an engine object that was destroyed while scripts still held it.</summary>
internal sealed class DestroyedObject(Type type)
{
    public Type Type { get; } = type;

    public override string ToString() => Type.Name + " (destroyed)";
}
