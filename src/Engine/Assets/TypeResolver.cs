using System.Collections.Concurrent;
using System.Reflection;

namespace Corvanth.Engine;

/// <summary>Finds component types by full or short name across the loaded assemblies; cached per name.</summary>
public static class TypeResolver
{
    private static readonly ConcurrentDictionary<string, Type?> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();
    // Component types by short name, built once over the assemblies loaded then and again when more are loaded:
    // a template names hundreds of types, and listing every assembly's types per name cost most of a template's read.
    private static Dictionary<string, List<Type>>? byShortName;
    private static int indexedAssemblies;

    public static Type? FindComponentType(string name) => Cache.GetOrAdd(name, static n =>
    {
        Assembly[] assemblies = AppDomain.CurrentDomain.GetAssemblies();
        foreach (Assembly assembly in assemblies)
        {
            if (assembly.IsDynamic) continue;
            Type? exact = assembly.GetType(n, false);
            if (exact is not null && typeof(Component).IsAssignableFrom(exact)) return exact;
        }
        if (!ShortNames(assemblies).TryGetValue(n, out List<Type>? matches)) return null;
        if (matches.Count > 1) Log.Warning($"Component name '{n}' is ambiguous; using {matches[0].FullName}. Use the full name.");
        return matches[0];
    });

    private static Dictionary<string, List<Type>> ShortNames(Assembly[] assemblies)
    {
        lock (Gate)
        {
            if (byShortName is not null && indexedAssemblies == assemblies.Length) return byShortName;
            var index = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
            foreach (Assembly assembly in assemblies)
            {
                if (assembly.IsDynamic) continue;
                Type[] types;
                try { types = assembly.GetTypes(); }
                catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
                foreach (Type t in types)
                {
                    if (!typeof(Component).IsAssignableFrom(t)) continue;
                    if (!index.TryGetValue(t.Name, out List<Type>? list)) index[t.Name] = list = [];
                    if (!list.Contains(t)) list.Add(t);
                }
            }
            indexedAssemblies = assemblies.Length;
            return byShortName = index;
        }
    }

    /// <summary>Forgets cached look-ups (after loading an assembly).</summary>
    public static void Refresh()
    {
        Cache.Clear();
        lock (Gate) byShortName = null;
    }
}
