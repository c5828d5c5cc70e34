using System.Collections.Concurrent;
using System.Reflection;

namespace Corvanth.Engine;

/// <summary>Finds component types by full or short name across the loaded assemblies; cached per name.</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);

    public static Type? FindComponentType(string name) => Cache.GetOrAdd(name, static n =>
    {
        Type? shortMatch = null;
        bool ambiguous = false;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic) continue;
            Type? exact = assembly.GetType(n, false);
            if (exact is not null && typeof(Component).IsAssignableFrom(exact)) return exact;
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (Type t in types)
            {
                if (t.Name != n || !typeof(Component).IsAssignableFrom(t)) continue;
                if (shortMatch is not null && shortMatch != t) ambiguous = true;
                shortMatch ??= t;
            }
        }
        if (ambiguous) Log.Warning($"Component name '{n}' is ambiguous; using {shortMatch!.FullName}. Use the full name.");
        return shortMatch;
    });

    /// <summary>Forgets cached look-ups (after loading an assembly).</summary>
    public static void Refresh() => Cache.Clear();
}
