using System.Collections;

namespace VyxScriptUtils;

/// <summary>A view of a list the game hands out. Every operation but <see cref="Get()"/> fails when the object is not a list.</summary>
public class ListWrapper
{
    /// <summary>The given object seen as a list; null when it is not one.</summary>
    public IList? list;

    public object? originalList;

    public ListWrapper(object? list)
    {
        originalList = list;
        this.list = list as IList;
    }

    /// <summary>The object given to the constructor.</summary>
    public object? Get() => originalList;

    public object? Get(int index) => List()[index];

    public void Set(int index, object? value) => List()[index] = value;

    public void Add(object? value) => List().Add(value);

    public void Remove(object? value) => List().Remove(value);

    public void RemoveAt(int index) => List().RemoveAt(index);

    public void Clear() => List().Clear();

    public bool Contains(object? value) => List().Contains(value);

    public int IndexOf(object? value) => List().IndexOf(value);

    public int Count() => List().Count;

    private IList List() => list ?? throw new InvalidOperationException("The wrapped object is not a list");
}
