using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A brain's shared data: typed slots by name hash, so senses and states pass objects (the enemy,
/// a destination, counters) without knowing each other.
/// </summary>
public sealed class StoicData
{
    /// <summary>Slots by key; each value is a <see cref="StoicValue{T}"/>.</summary>
    public Dictionary<int, object> database = [];

    /// <summary>
    /// The slot of a key, made with the type's default value when missing; none (and an error in
    /// the log) when the key's slot was made for another type.
    /// </summary>
    public StoicValue<T>? Get<T>(int hash)
    {
        if (database.TryGetValue(hash, out object? slot))
        {
            if (slot is StoicValue<T> typed) return typed;
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0} is not {1}", hash, typeof(T).Name));
            return null;
        }
        var created = new StoicValue<T>();
        database.Add(hash, created);
        return created;
    }

    public StoicValue<object>? GetObject(int hash) => Get<object>(hash);
}
