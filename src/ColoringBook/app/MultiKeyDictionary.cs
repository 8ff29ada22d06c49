namespace ColoringBook.App;

/// <summary>A dictionary keyed by two keys: the first key leads to an inner dictionary keyed by the second.</summary>
public class MultiKeyDictionary<TKey1, TKey2, TValue> : Dictionary<TKey1, Dictionary<TKey2, TValue>>
    where TKey1 : notnull
    where TKey2 : notnull
{
    /// <summary>The inner dictionary for <paramref name="key1"/>, made empty and stored when the key is new.</summary>
    public new Dictionary<TKey2, TValue> this[TKey1 key1]
    {
        get
        {
            if (!TryGetValue(key1, out var inner))
            {
                inner = new Dictionary<TKey2, TValue>();
                Add(key1, inner);
            }
            return inner;
        }
        set => base[key1] = value;
    }

    /// <summary>Whether both keys lead to a value; creates nothing.</summary>
    public bool ContainsKey(TKey1 key1, TKey2 key2) => TryGetValue(key1, out var inner) && inner.ContainsKey(key2);
}
