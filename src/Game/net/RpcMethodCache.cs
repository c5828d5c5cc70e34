using System.Reflection;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Method ids and the per-class method tables. An id is FNV-1a (32-bit) over the UTF-16 code units
/// of "Namespace.Class.method" (nested classes joined by '+'), folded to 16 bits by XOR of its
/// halves, so it is the same on every peer and run. Each component class gets its table once, on
/// first use; after that a lookup is one dictionary hit.
/// </summary>
public static class RpcMethodCache
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    private sealed class ClassTable
    {
        public readonly Dictionary<ushort, RpcMethod> ById = [];
        public readonly Dictionary<string, RpcMethod> ByName = new(StringComparer.Ordinal);
    }

    private static readonly Dictionary<Type, ClassTable> Tables = [];

    public static ushort ComputeHash(string signature)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char unit in signature)
            {
                h ^= unit;
                h *= 16777619;
            }
            return (ushort)(h ^ (h >> 16));
        }
    }

    public static string BuildSignature(Type componentClass, string methodName) => componentClass.FullName + "." + methodName;

    public static ushort ComputeMethodHash(Type componentClass, string methodName) => ComputeHash(BuildSignature(componentClass, methodName));

    public static ushort GetMethodId(Type componentClass, string methodName) => ComputeMethodHash(componentClass, methodName);

    /// <summary>The marked method with this id on the component's runtime class, or null.</summary>
    public static RpcMethod? GetMethod(object component, ushort id) =>
        BuildCache(component.GetType()).ById.GetValueOrDefault(id);

    /// <summary>The marked method of this name on the class, or null (also when its id clashed with another).</summary>
    public static RpcMethod? GetMethod(Type componentClass, string methodName) =>
        BuildCache(componentClass).ByName.GetValueOrDefault(methodName);

    /// <summary>
    /// The class's table, built on first use: marked instance methods declared on the class (any
    /// access) and the public and protected ones it inherits. When two share an id (an overload or
    /// a hash clash) the first listed wins and the clash is logged.
    /// </summary>
    private static ClassTable BuildCache(Type componentClass)
    {
        if (Tables.TryGetValue(componentClass, out ClassTable? table)) return table;
        table = new ClassTable();
        foreach (MethodInfo method in componentClass.GetMethods(InstanceMethods))
        {
            bool inherited = method.DeclaringType != componentClass;
            if (inherited && !(method.IsPublic || method.IsFamily || method.IsFamilyOrAssembly)) continue;
            if (Attribute.GetCustomAttribute(method, typeof(PunRPC), inherit: true) is not PunRPC marker) continue;
            ushort id = ComputeMethodHash(componentClass, method.Name);
            if (table.ById.ContainsKey(id))
            {
                Log.Error("RPC hash collision on " + componentClass.FullName + "." + method.Name);
                continue;
            }
            var entry = new RpcMethod(componentClass, method, id, marker.HostOnly);
            table.ById.Add(id, entry);
            table.ByName.TryAdd(method.Name, entry);
        }
        Tables.Add(componentClass, table);
        return table;
    }
}
