namespace Core.Util;

/// <summary>A map from a first key to an inner map from a second key to a value.</summary>
public class MultiKeyDictionary<K1, K2, V> : Dictionary<K1, Dictionary<K2, V>> where K1 : notnull where K2 : notnull
{
    /// <summary>The inner map for <paramref name="key1"/>, created empty on first access.</summary>
    public new Dictionary<K2, V> this[K1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<K2, V>();
                Add(key1, inner);
            }
            return inner;
        }
    }

    /// <summary>True when an inner map exists for <paramref name="key1"/> and holds <paramref name="key2"/>; creates nothing.</summary>
    public bool ContainsKey(K1 key1, K2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
