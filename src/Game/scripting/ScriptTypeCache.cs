using System.Collections.Concurrent;
using System.Reflection;

namespace VyxScript;

/// <summary>
/// What scripts can reach on one type, read from reflection once: public instance fields and properties
/// (inherited ones included), public static fields and properties declared by the type itself, public
/// methods grouped by name in declaration order, and public constructors. Types never change at run
/// time, so this is safe to keep for the process.
/// </summary>
internal sealed class ScriptTypeCache
{
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags DeclaredStatics = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ScriptTypeCache> All = new();
    private static readonly ScriptCallable[] NoCallables = [];

    private readonly Type type;
    private readonly Dictionary<string, FieldInfo> instanceFields;
    private readonly Dictionary<string, FieldInfo> staticFields;
    private readonly Dictionary<string, PropertyInfo> instanceProperties;
    private readonly Dictionary<string, PropertyInfo> staticProperties;
    private Dictionary<string, ScriptCallable[]>? instanceMethods;
    private Dictionary<string, ScriptCallable[]>? staticMethods;
    private ScriptCallable[]? constructors;

    private ScriptTypeCache(Type type)
    {
        this.type = type;
        instanceFields = IndexFields(type.GetFields(InstanceMembers));
        staticFields = IndexFields(type.GetFields(DeclaredStatics));
        instanceProperties = IndexProperties(type.GetProperties(InstanceMembers));
        staticProperties = IndexProperties(type.GetProperties(DeclaredStatics));
    }

    internal static ScriptTypeCache For(Type type) => All.GetOrAdd(type, static t => new ScriptTypeCache(t));

    internal FieldInfo? Field(string name, bool isStatic) =>
        (isStatic ? staticFields : instanceFields).GetValueOrDefault(name);

    internal PropertyInfo? Property(string name, bool isStatic) =>
        (isStatic ? staticProperties : instanceProperties).GetValueOrDefault(name);

    /// <summary>Methods of that name: the type's own static ones, or its instance ones with inherited ones.</summary>
    internal ScriptCallable[] Methods(string name, bool isStatic)
    {
        var index = isStatic
            ? staticMethods ??= IndexMethods(type.GetMethods(DeclaredStatics))
            : instanceMethods ??= IndexMethods(type.GetMethods(InstanceMembers));
        return index.GetValueOrDefault(name) ?? NoCallables;
    }

    internal ScriptCallable[] Constructors()
    {
        if (constructors != null) return constructors;
        var found = type.GetConstructors();
        var result = new ScriptCallable[found.Length];
        for (int i = 0; i < found.Length; i++) result[i] = new ScriptCallable(found[i]);
        return constructors = result;
    }

    private static Dictionary<string, FieldInfo> IndexFields(FieldInfo[] fields)
    {
        var index = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (var field in fields)
        {
            if (!index.TryGetValue(field.Name, out var known) || IsMoreDerived(field.DeclaringType, known.DeclaringType))
                index[field.Name] = field;
        }
        return index;
    }

    private static Dictionary<string, PropertyInfo> IndexProperties(PropertyInfo[] properties)
    {
        var index = new Dictionary<string, PropertyInfo>(StringComparer.Ordinal);
        foreach (var property in properties)
        {
            // Indexers have no plain name to read or write.
            if (property.GetIndexParameters().Length > 0) continue;
            if (!index.TryGetValue(property.Name, out var known) || IsMoreDerived(property.DeclaringType, known.DeclaringType))
                index[property.Name] = property;
        }
        return index;
    }

    private static Dictionary<string, ScriptCallable[]> IndexMethods(MethodInfo[] methods)
    {
        var grouped = new Dictionary<string, List<ScriptCallable>>(StringComparer.Ordinal);
        foreach (var method in methods)
        {
            // Open generic methods cannot be invoked without type arguments, which scripts cannot give.
            if (method.ContainsGenericParameters) continue;
            if (!grouped.TryGetValue(method.Name, out var list)) grouped[method.Name] = list = [];
            list.Add(new ScriptCallable(method));
        }
        var index = new Dictionary<string, ScriptCallable[]>(grouped.Count, StringComparer.Ordinal);
        foreach (var (name, list) in grouped) index[name] = [.. list];
        return index;
    }

    // A member redeclared with 'new' hides the base one, as it does in C#.
    private static bool IsMoreDerived(Type? candidate, Type? known) =>
        candidate != null && known != null && candidate != known && known.IsAssignableFrom(candidate);
}
