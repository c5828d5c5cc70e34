namespace VyxScriptUtils;

/// <summary>A map from texts (compared exactly) to any value, for scripts.</summary>
public class DictionaryStringWrapper
{
    public Dictionary<string, object?> vars = new(StringComparer.Ordinal);

    /// <summary>The keys as a new array.</summary>
    public string[] Keys => [.. vars.Keys];

    /// <summary>The values as a new array.</summary>
    public object?[] Values => [.. vars.Values];

    /// <summary>Adds the entry, or replaces the value of an existing key.</summary>
    public void Set(string key, object? val) => vars[key] = val;

    /// <summary>The value of the key, or null when it is absent.</summary>
    public object? Get(string key) => vars.GetValueOrDefault(key);

    public void Remove(string key) => vars.Remove(key);

    public bool ContainsKey(string key) => vars.ContainsKey(key);

    public bool ContainsValue(object? v) => vars.ContainsValue(v);

    public void Clear() => vars.Clear();

    public int Count() => vars.Count;
}
