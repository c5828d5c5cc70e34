using System.Buffers;
using VyxScript;

namespace VyxScriptUtils;

/// <summary>
/// Type lookups by name for the library's by-name operations. They answer only with types the denylist
/// lets scripts use: a lookup that could name any type would hand scripts back the reach the denylist
/// keeps from them (files, processes, reflection...). A denied name reads as unknown.
/// </summary>
internal static class ScriptTypeNames
{
    // Assembly-qualified names would load assemblies, and generic or array syntax would build types.
    private static readonly SearchValues<char> ComposedName = SearchValues.Create("[],&*");

    /// <summary>The type of that full name (in the game, the engine, registered modules or the core library), or null.</summary>
    internal static Type? ByFullName(string? fullName)
    {
        if (string.IsNullOrEmpty(fullName)) return null;
        Type? found = null;
        foreach (var module in ScriptModules.All)
        {
            found = ScriptModules.Lookup(module, fullName);
            if (found != null) break;
        }
        if (found == null && fullName.AsSpan().IndexOfAny(ComposedName) < 0)
        {
            found = Type.GetType(fullName, throwOnError: false);
            // The plain lookup also finds internal types, which no script may name.
            if (found is { IsVisible: false }) found = null;
        }
        return Usable(found);
    }

    /// <summary>A component type by the engine's lookup (full or short name), or null.</summary>
    internal static Type? ComponentByName(string? name) =>
        string.IsNullOrEmpty(name) ? null : Usable(Corvanth.Engine.TypeResolver.FindComponentType(name));

    /// <summary>The type when scripts may use it and values of it; otherwise null.</summary>
    internal static Type? Usable(Type? type) =>
        type != null && ScriptEngine.IsAllowedType(type) && ScriptEngine.AccessPolicy.DeniedTypeOfValue(type) == null ? type : null;

    /// <summary>Throws the script error for a type scripts may not use; returns the type otherwise.</summary>
    internal static Type Require(Type type) =>
        Usable(type) ?? throw ScriptEngine.NotAllowed(ScriptEngine.AccessPolicy.DeniedTypeOfValue(type) ?? type);
}
