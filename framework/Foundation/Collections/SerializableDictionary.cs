using Engine.Serialization;

namespace Tarnwick;

/// <summary>
/// A dictionary the engine can store: the entries go into a mirror list before a save, and the map is rebuilt from
/// the list after a load. In the list a key may repeat; the first entry wins and later ones are flagged.
/// Reading a missing key gives the value type's default.
/// </summary>
[Serializable]
public class SerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue>, ISerializationHooks where TKey : notnull
{
    [Engine.Serialize]
    List<SerializedDictionaryKVPProps<TKey, TValue>> dictionaryList = new();

    [Serializable]
    public class SerializedDictionaryKVPProps<TypeKey, TypeValue>
    {
        public TypeKey Key = default!;
        public TypeValue Value = default!;
        public int index;
        public bool isKeyDuplicated;

        public SerializedDictionaryKVPProps() { }

        public SerializedDictionaryKVPProps(TypeKey key, TypeValue value)
        {
            Key = key;
            Value = value;
        }

        public static implicit operator SerializedDictionaryKVPProps<TypeKey, TypeValue>(KeyValuePair<TypeKey, TypeValue> pair) =>
            new(pair.Key, pair.Value);

        public static implicit operator KeyValuePair<TypeKey, TypeValue>(SerializedDictionaryKVPProps<TypeKey, TypeValue> entry) =>
            new(entry.Key, entry.Value);
    }

    /// <summary>The serialized mirror, as of the last save or load.</summary>
    public IReadOnlyList<SerializedDictionaryKVPProps<TKey, TValue>> Entries => dictionaryList;

    public new TValue this[TKey key]
    {
        get => TryGetValue(key, out var value) ? value : default!;
        set => base[key] = value;
    }

    /// <summary>Merges the map into the list: values updated, new keys appended, keys gone removed, indexes renumbered.</summary>
    public void BeforeSave()
    {
        dictionaryList ??= new List<SerializedDictionaryKVPProps<TKey, TValue>>();
        foreach (var (key, value) in (Dictionary<TKey, TValue>)this)
        {
            var entry = dictionaryList.Find(e => Comparer.Equals(e.Key, key));
            if (entry is not null) entry.Value = value;
            else dictionaryList.Add(new SerializedDictionaryKVPProps<TKey, TValue>(key, value));
        }
        dictionaryList.RemoveAll(e => e.Key is null || !ContainsKey(e.Key));
        for (int i = 0; i < dictionaryList.Count; i++) dictionaryList[i].index = i;
    }

    /// <summary>Rebuilds the map from the list: null keys dropped, the first entry of a key wins.</summary>
    public void AfterLoad()
    {
        Clear();
        dictionaryList ??= new List<SerializedDictionaryKVPProps<TKey, TValue>>();
        dictionaryList.RemoveAll(e => e.Key is null);
        foreach (var entry in dictionaryList)
        {
            entry.isKeyDuplicated = ContainsKey(entry.Key);
            if (!entry.isKeyDuplicated) Add(entry.Key, entry.Value);
        }
    }
}
