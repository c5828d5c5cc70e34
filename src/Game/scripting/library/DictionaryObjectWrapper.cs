namespace VyxScriptUtils;

/// <summary>A map from any value (compared by the value's own equality) to any value, for scripts.</summary>
public class DictionaryObjectWrapper
{
    public Dictionary<object, object?> vars = [];

    /// <summary>The keys as a new array.</summary>
    public object[] Keys => [.. vars.Keys];

    /// <summary>The values as a new array.</summary>
    public object?[] Values => [.. vars.Values];

    /// <summary>Adds the entry, or replaces the value of an existing key.</summary>
    public void Set(object key, object? val) => vars[key] = val;

    /// <summary>The value of the key, or null when it is absent.</summary>
    public object? Get(object key) => vars.GetValueOrDefault(key);

    public void Remove(object key) => vars.Remove(key);

    public bool ContainsKey(object key) => vars.ContainsKey(key);

    public bool ContainsValue(object? v) => vars.ContainsValue(v);

    public void Clear() => vars.Clear();

    public int Count() => vars.Count;
}
