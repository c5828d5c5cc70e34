using System.Collections.Concurrent;
using System.Reflection;
using Corvanth.Engine;

namespace VyxScript;

/// <summary>
/// The code modules whose public types scripts can name, in registration order: the game itself
/// (with the interpreter and its script library), then the engine; the game may register more.
/// Platform assemblies are deliberately not reachable by name. Lookups by full name are cached per
/// module: a module's types never change, while the denylist is asked again at every lookup.
/// </summary>
internal static class ScriptModules
{
    private const int LookupCacheLimit = 100_000;

    private static readonly object Gate = new();
    private static Assembly[] modules = [typeof(ScriptModules).Assembly, typeof(Log).Assembly];
    private static readonly ConcurrentDictionary<(Assembly Module, string Name), Type?> Lookups = new();

    private static readonly System.Buffers.SearchValues<char> TypeSyntax = System.Buffers.SearchValues.Create("[],&*");

    internal static Assembly[] All => modules;

    internal static void Register(Assembly module)
    {
        ArgumentNullException.ThrowIfNull(module);
        lock (Gate)
        {
            if (Array.IndexOf(modules, module) >= 0) return;
            modules = [.. modules, module];
        }
        ScriptReach.Forget();
    }

    /// <summary>
    /// The public type of full name <paramref name="name"/> in the module; failing that, with the last
    /// "." read as "+", so that 'Outer.Inner' finds a nested type.
    /// </summary>
    internal static Type? Lookup(Assembly module, string name)
    {
        if (Lookups.TryGetValue((module, name), out var cached)) return cached;
        var found = Find(module, name);
        if (found == null)
        {
            int dot = name.LastIndexOf('.');
            if (dot >= 0) found = Find(module, string.Concat(name.AsSpan(0, dot), "+", name.AsSpan(dot + 1)));
        }
        if (Lookups.Count >= LookupCacheLimit) Lookups.Clear();
        Lookups[(module, name)] = found;
        return found;
    }

    private static Type? Find(Assembly module, string fullName)
    {
        // Only plain names: the platform would also read array, pointer and generic-argument syntax,
        // which could bring types of unregistered modules into reach.
        if (fullName.AsSpan().IndexOfAny(TypeSyntax) >= 0) return null;
        try
        {
            var type = module.GetType(fullName, throwOnError: false, ignoreCase: false);
            return type is { IsVisible: true } ? type : null;
        }
        catch (Exception e) when (e is ArgumentException or FileLoadException or BadImageFormatException or TypeLoadException)
        {
            // A name that is no valid type name (brackets, commas...) simply names no type.
            return null;
        }
    }
}
