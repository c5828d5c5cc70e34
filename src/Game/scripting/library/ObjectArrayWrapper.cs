using System.Collections;

namespace VyxScriptUtils;

/// <summary>
/// Builds typed arrays for game methods that take arrays: scripts collect values, optionally name the
/// element type, and call <see cref="ToArray"/>.
/// </summary>
public class ObjectArrayWrapper
{
    public List<object?> list;

    /// <summary>The element type of the arrays made; unset until specified or until the first array is made.</summary>
    public Type? realType;

    public ObjectArrayWrapper()
    {
        list = [];
    }

    /// <summary>A copy of the array's elements.</summary>
    public ObjectArrayWrapper(Array array)
    {
        list = new List<object?>(array.Length);
        foreach (object? element in array) list.Add(element);
    }

    /// <summary>A copy of the other wrapper's elements, with its element type.</summary>
    public ObjectArrayWrapper(ObjectArrayWrapper objectArray)
    {
        list = [.. objectArray.list];
        realType = objectArray.realType;
    }

    /// <summary>Uses the given list itself, not a copy.</summary>
    public ObjectArrayWrapper(List<object?> list)
    {
        this.list = list;
    }

    public ObjectArrayWrapper(int capacity)
    {
        list = new List<object?>(capacity);
    }

    /// <summary>The type of that full name; unset when no type of the name is one scripts may use.</summary>
    public void SpecifyTypeByName(string sample) => realType = ScriptTypeNames.ByFullName(sample);

    public void SpecifyType(Type sample) => realType = sample;

    public void SpecifyTypeBySample(object sample) => realType = sample.GetType();

    /// <summary>
    /// A new array of <see cref="realType"/> holding the elements in order. Without a type the first
    /// element's runtime type is taken (the object type for an empty list or a null first element) and kept.
    /// </summary>
    public Array ToArray()
    {
        realType ??= list.Count > 0 && list[0] is { } first ? first.GetType() : typeof(object);
        var array = Array.CreateInstance(ScriptTypeNames.Require(realType), list.Count);
        for (int i = 0; i < list.Count; i++) array.SetValue(list[i], i);
        return array;
    }

    public Array Get() => ToArray();

    public object? Get(int index) => list[index];

    public void Set(int index, object? newValue) => list[index] = newValue;

    public int Count() => list.Count;

    public void Add(object? value) => list.Add(value);

    public bool Remove(object? value) => list.Remove(value);

    public void RemoveAt(int index) => list.RemoveAt(index);

    public void Clear() => list.Clear();

    public bool Contains(object? value) => list.Contains(value);

    public int IndexOf(object? value) => list.IndexOf(value);

    public void Insert(int index, object? value) => list.Insert(index, value);

    public void Reverse() => list.Reverse();

    /// <summary>By the elements' own ordering; elements that cannot be compared make it fail.</summary>
    public void Sort() => list.Sort();

    /// <summary>Appends every value of a list or array.</summary>
    public void AddRange(IEnumerable value)
    {
        foreach (object? element in value) list.Add(element);
    }

    /// <summary>The list itself.</summary>
    public List<object?> ToList() => list;
}
