/*
 * Copies field values from one component to another of the same type by reflection. Copy lists the
 * fields through AuthoredFields, drops those whose declared type IsCopyable rejects, and passes
 * each value to CopyValue, which recurses through arrays, lists and serialisable classes. Engine
 * objects are never duplicated here; they go through the CloneMap, which must therefore be filled
 * before Copy runs. Field lists are cached per type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Corvanth.Engine;

/// <summary>
/// Copies a component's authored state: public fields and [SerializeField] fields, deep for arrays,
/// lists and the game's own serialisable classes, with references into the copied tree remapped.
/// Collections of the base library other than arrays and lists, delegates and unmarked classes are
/// not copied: the copy keeps what its constructor made.
/// </summary>
internal static class FieldCopier
{
    /// <summary>
    /// Bounds the recursion, which also ends cycles: an object whose field points to itself is
    /// copied at depths 0 to 9, and the field of the tenth copy becomes null.
    /// </summary>
    private const int MaxDepth = 10;
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();

    public static void Copy(Component source, Component target, CloneMap map)
    {
        foreach (FieldInfo field in AuthoredFields(source.GetType()))
        {
            if (!IsCopyable(field.FieldType)) continue;
            // A null in the source is written too, replacing whatever the target's constructor had
            // put there.
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, map, 0));
        }
    }

    /// <summary>Fields that templates set and instantiation copies, base classes first.</summary>
    public static FieldInfo[] AuthoredFields(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var chain = new List<Type>();
        // Stops at the engine's own base classes, so their internal state, such as the owner and
        // the update slots, is not copied between components.
        for (Type? c = t; c is not null && c != typeof(Component) && c != typeof(Behaviour) && c != typeof(object); c = c.BaseType)
            chain.Add(c);
        chain.Reverse();
        var fields = new List<FieldInfo>();
        foreach (Type c in chain)
        {
            // Each level lists only its own fields, because private fields of a base class are not
            // returned when asking the derived type. It also keeps a field from being listed
            // twice.
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Judges the declared type, looking through arrays and lists to their elements:
    /// List&lt;int[]&gt; passes because int does, while List&lt;Action&gt; fails on the delegate.
    /// </summary>
    private static bool IsCopyable(Type type)
    {
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type.IsValueType) return true;
        if (typeof(EngineObject).IsAssignableFrom(type)) return true;
        if (typeof(Delegate).IsAssignableFrom(type)) return false;
        if (type.IsArray) return IsCopyable(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return IsCopyable(type.GetGenericArguments()[0]);
        return IsGameSerializable(type);
    }

    private static bool IsGameSerializable(Type type) =>
        type.IsClass && type.IsDefined(typeof(SerializableAttribute), false) && !IsBaseLibrary(type) && !typeof(EngineObject).IsAssignableFrom(type);

    private static bool IsBaseLibrary(Type type)
    {
        string? ns = type.Namespace;
        // The dot in the prefix matters: "System.Text" matches, but a game namespace such as
        // "Systems" does not. A type without a namespace counts as the game's own.
        return ns is not null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal) ||
                                  ns.StartsWith("Microsoft.", StringComparison.Ordinal) ||
                                  ns.StartsWith("Newtonsoft.", StringComparison.Ordinal));
    }

    private static object? CopyValue(object? value, Type declared, CloneMap map, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject eo:
                // A reference inside the template becomes its copy; one to an outside object or
                // asset stays as it is.
                return map.Remap(eo);
            case string:
                return value;
        }
        // The runtime type decides from here on, so a derived object in a base-typed field is
        // copied as the derived class.
        Type type = value.GetType();
        if (type.IsValueType) return value;
        // Value types, strings and engine objects have already returned, so the limit affects only
        // values that would need a deeper copy.
        if (depth >= MaxDepth) return null;
        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var copy = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), element, map, depth + 1), i);
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var copy = (IList)Activator.CreateInstance(type, source.Count)!;
            Type element = type.GetGenericArguments()[0];
            foreach (object? item in source) copy.Add(CopyValue(item, element, map, depth + 1));
            return copy;
        }
        // Instances are not tracked in the map, so an object referenced from two fields ends up as
        // two separate copies.
        if (IsGameSerializable(type))
        {
            object copy = RuntimeHelpers.GetUninitializedObject(type);
            ConstructorInfo? ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            // Runs the parameterless constructor, private ones included, so that fields not copied
            // below get their initial values. A class without one keeps them at their defaults.
            ctor?.Invoke(copy, null);
            foreach (FieldInfo f in PlainFields(type))
            {
                if (!IsCopyable(f.FieldType)) continue;
                f.SetValue(copy, CopyValue(f.GetValue(value), f.FieldType, map, depth + 1));
            }
            return copy;
        }
        // Reached, for example, when the declared class is serialisable but the value is an
        // unmarked subclass; the copy then shares that instance with the template.
        return declared.IsInstanceOfType(value) ? value : null;
    }

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> PlainFieldsByType = new();

    /// <summary>Public and [SerializeField] fields of a plain serialisable class, base classes included.</summary>
    public static FieldInfo[] PlainFields(Type type) => PlainFieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Walks up to object, collecting the derived class's fields before those of its bases, the
        // reverse of the order in AuthoredFields.
        for (Type? c = t; c is not null && c != typeof(object); c = c.BaseType)
        {
            foreach (FieldInfo f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SerializeFieldAttribute))) fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
