namespace VyxScriptUtils;

/// <summary>A map from 32-bit integers to any value, for scripts. Its key and value lists are spelled in lower case.</summary>
public class DictionaryIntWrapper
{
    public Dictionary<int, object?> vars = [];

    /// <summary>The keys as a new array.</summary>
    public int[] keys => [.. vars.Keys];

    /// <summary>The values as a new array.</summary>
    public object?[] values => [.. vars.Values];

    /// <summary>Adds the entry, or replaces the value of an existing key.</summary>
    public void Set(int key, object? val) => vars[key] = val;

    /// <summary>The value of the key, or null when it is absent.</summary>
    public object? Get(int key) => vars.GetValueOrDefault(key);

    public void Remove(int key) => vars.Remove(key);

    public bool ContainsKey(int key) => vars.ContainsKey(key);

    public bool ContainsValue(object? v) => vars.ContainsValue(v);

    public void Clear() => vars.Clear();

    public int Count() => vars.Count;
}
