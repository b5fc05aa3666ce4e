using System.Collections;

namespace DiceSiege;

/// <summary>A key-value record of typed values: one table row as read from its file.</summary>
public abstract class DataBase : IEnumerable<KeyValuePair<string, object?>>
{
    public bool m_isChange;
    public string m_eventName = "";
    public static List<string> eventNames = new();
    public Dictionary<string, object?>? m_db;

    public void InitData(Dictionary<string, object?> db) => m_db = db;

    public bool Has(string key) => m_db != null && m_db.ContainsKey(key);

    /// <summary>The value under <paramref name="key"/>: T's empty value when the key is absent; a value
    /// that is not exactly a T (2 where 2.0 was meant, nothing in an int field) fails with the key.</summary>
    public T? Get<T>(string key)
    {
        if (m_db == null || !m_db.TryGetValue(key, out var value)) return default;
        if (value is T t) return t;
        // Nothing reads as a null reference, but never as a number or a flag.
        if (value == null && default(T) == null) return default;
        throw new InvalidCastException(key + "字段错误");
    }

    public void Set<T>(string key, T value)
    {
        if (m_db == null) throw new InvalidOperationException("DataBase尚未初始化");
        if (m_db.TryGetValue(key, out var old))
        {
            bool same = value is ValueType ? Equals(old, value) : ReferenceEquals(old, value);
            if (same) return;
        }
        m_db[key] = value;
    }

    public IEnumerator<KeyValuePair<string, object?>> GetEnumerator()
    {
        if (m_db == null) throw new InvalidOperationException("DataBase尚未初始化");
        return m_db.GetEnumerator();
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
