/*
 * Walks everything reachable from script variables with an explicit stack, so deep nesting cannot
 * exhaust the call stack. AddScope pushes a scope's values and drains them: Push charges value
 * types at once and queues other objects when first seen, then Measure charges each queued object
 * and pushes its children. The engine makes one instance per measurement and feeds it root scopes,
 * then open call and loop scopes, so an object shared between scopes is charged once. After Over
 * turns true the total is partial.
 */
using System.Collections;
using System.Text;
using Newtonsoft.Json.Linq;
using VyxScriptUtils;

namespace VyxScript;

/// <summary>
/// Adds up roughly what script values hold in memory: texts, builders, arrays, the platform's
/// collections, JSON trees and the script library's wrappers, each object counted once, looked into
/// as deep as they go. Other objects (the game's) count as a small object each and are not looked
/// into: their memory is the game's. Stops adding once past the bound, so a huge value costs no more
/// than the bound to measure.
/// </summary>
internal sealed class ScriptHeldSize(long bound)
{
    private const long ObjectBytes = 24;
    private const long ReferenceBytes = 8;

    /// <summary>
    /// Compares by identity, so equal but separate texts are both charged, and a collection that
    /// contains itself does not loop forever.
    /// </summary>
    private readonly HashSet<object> seen = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<object> pending = new();

    public long Bytes { get; private set; }
    /// <summary>
    /// Reaching the bound exactly is still allowed.
    /// </summary>
    public bool Over => Bytes > bound;

    public void AddScope(ScriptContext? scope)
    {
        if (scope is null) return;
        foreach (var value in scope.Variables.Values) Push(value);
        Drain();
    }

    private void Push(object? value)
    {
        if (value is null) return;
        // Charged flat at each occurrence, without following any references inside the value.
        if (value.GetType().IsValueType)
        {
            Bytes += ObjectBytes;
            return;
        }
        if (seen.Add(value)) pending.Push(value);
    }

    private void Drain()
    {
        while (pending.Count > 0 && !Over) Measure(pending.Pop());
    }

    private void Measure(object value)
    {
        switch (value)
        {
            case string text:
                Bytes += 22 + 2L * text.Length;
                return;
            case StringBuilder builder:
                // Capacity, not Length: reserved but unfilled space counts too.
                Bytes += ObjectBytes + 2L * builder.Capacity;
                return;
            case Array array:
                MeasureArray(array);
                return;
            case JValue json:
                Bytes += 2 * ObjectBytes;
                Push(json.Value);
                return;
            // Must precede JContainer, which JProperty derives from.
            case JProperty property:
                Bytes += 2 * ObjectBytes;
                Push(property.Name);
                Push(property.Value);
                return;
            case JContainer container:
                Bytes += 2 * ObjectBytes + ReferenceBytes * container.Count;
                foreach (var child in container.Children()) Push(child);
                return;
            case ObjectArrayWrapper wrapper:
                Wrapping(wrapper.list);
                return;
            case ListWrapper wrapper:
                Wrapping(wrapper.list);
                return;
            case DictionaryIntWrapper wrapper:
                Wrapping(wrapper.vars);
                return;
            case DictionaryStringWrapper wrapper:
                Wrapping(wrapper.vars);
                return;
            case DictionaryObjectWrapper wrapper:
                Wrapping(wrapper.vars);
                return;
            case JsonWrapper wrapper:
                Wrapping(wrapper.jObj);
                return;
            // Must precede the IEnumerable case, where entries would arrive as value types and
            // their keys and values would not be followed. 1000 entries cost 48 + 24000 bytes
            // before their contents.
            case IDictionary dictionary when IsPlatformCollection(value):
                Bytes += 2 * ObjectBytes + 3 * ReferenceBytes * dictionary.Count;
                foreach (DictionaryEntry entry in dictionary)
                {
                    Push(entry.Key);
                    Push(entry.Value);
                    if (Over) return;
                }
                return;
            case IEnumerable items when IsPlatformCollection(value):
                Bytes += 2 * ObjectBytes;
                foreach (var item in items)
                {
                    Bytes += ReferenceBytes;
                    Push(item);
                    if (Over) return;
                }
                return;
            default:
                Bytes += ObjectBytes;
                return;
        }
    }

    // A script-library wrapper is a small object around the value it wraps.
    private void Wrapping(object? inner)
    {
        Bytes += ObjectBytes;
        Push(inner);
    }

    /// <summary>
    /// Buffer.ByteLength accepts only primitive arrays, hence the first branch: an int[1000] costs
    /// 24 + 4000 bytes. Other value-type elements are charged 16 bytes each and not visited.
    /// </summary>
    private void MeasureArray(Array array)
    {
        var element = array.GetType().GetElementType()!;
        if (element.IsPrimitive)
        {
            Bytes += ObjectBytes + Buffer.ByteLength(array);
            return;
        }
        if (element.IsValueType)
        {
            Bytes += ObjectBytes + 16L * array.LongLength;
            return;
        }
        // Slots are charged before any element is visited, so an oversized array ends the loop at
        // its first item.
        Bytes += ObjectBytes + ReferenceBytes * array.LongLength;
        foreach (var item in array)
        {
            Push(item);
            if (Over) return;
        }
    }

    private static bool IsPlatformCollection(object value)
    {
        // Tests the runtime type's own namespace, so a collection subclass declared elsewhere is
        // not enumerated.
        string ns = value.GetType().Namespace ?? "";
        return ns == "System.Collections" || ns.StartsWith("System.Collections.", StringComparison.Ordinal);
    }
}
