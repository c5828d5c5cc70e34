using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>
/// Fits received arguments to a method's parameters: the parameter's own type, a widening (a
/// smaller integer to a larger one, an integer to float or double, float to double), or, for a
/// JSON fallback value, a conversion into the declared parameter type when that type is one of the
/// game's plain values or serialisable records. Nothing else is accepted.
/// </summary>
internal static class RpcArgConversion
{
    // Created without the process-wide defaults: never reads type names or references from the text.
    private static readonly JsonSerializer Json = JsonSerializer.Create(new JsonSerializerSettings
    {
        TypeNameHandling = TypeNameHandling.None,
        MetadataPropertyHandling = MetadataPropertyHandling.Ignore,
        MaxDepth = 32,
        Culture = CultureInfo.InvariantCulture,
    });

    private static readonly Dictionary<Type, bool> ConvertibleCache = [];

    /// <summary>
    /// The arguments ready for the call: <paramref name="args"/> itself when every one already fits,
    /// else a converted copy. False (with the reason) when one does not fit.
    /// </summary>
    public static bool TryPrepare(RpcMethod method, object?[] args, out object?[] ready, out string? problem)
    {
        Type[] types = method.ParameterTypes;
        ready = args;
        problem = null;
        for (int i = 0; i < args.Length; i++)
        {
            object? value = args[i];
            Type wanted = types[i];
            if (value is not null && wanted.IsInstanceOfType(value) && value is not RpcFallbackArg) continue;
            if (!TryConvert(value, wanted, out object? converted, out problem))
            {
                problem = "argument " + i + " of " + method.ComponentClass.FullName + "." + method.Name + ": " + problem;
                return false;
            }
            if (ReferenceEquals(ready, args)) ready = (object?[])args.Clone();
            ready[i] = converted;
        }
        return true;
    }

    private static bool TryConvert(object? value, Type wanted, out object? converted, out string? problem)
    {
        converted = null;
        problem = null;
        switch (value)
        {
            case null:
                // Null never travels; it is what an unknown tag reads as.
                problem = "no value for a " + wanted.Name;
                return false;
            case RpcFallbackArg fallback:
                return TryFromJson(fallback, wanted, out converted, out problem);
        }
        if (TryWiden(value, wanted, out converted)) return true;
        problem = "a " + value.GetType().Name + " does not fit a " + wanted.Name;
        return false;
    }

    private static bool TryWiden(object value, Type wanted, out object? widened)
    {
        widened = value switch
        {
            byte b when wanted == typeof(short) => (short)b,
            byte b when wanted == typeof(ushort) => (ushort)b,
            byte b when wanted == typeof(int) => (int)b,
            byte b when wanted == typeof(uint) => (uint)b,
            byte b when wanted == typeof(long) => (long)b,
            byte b when wanted == typeof(ulong) => (ulong)b,
            byte b when wanted == typeof(float) => (float)b,
            byte b when wanted == typeof(double) => (double)b,
            short s when wanted == typeof(int) => (int)s,
            short s when wanted == typeof(long) => (long)s,
            short s when wanted == typeof(float) => (float)s,
            short s when wanted == typeof(double) => (double)s,
            int i when wanted == typeof(long) => (long)i,
            int i when wanted == typeof(float) => (float)i,
            int i when wanted == typeof(double) => (double)i,
            long l when wanted == typeof(float) => (float)l,
            long l when wanted == typeof(double) => (double)l,
            float f when wanted == typeof(double) => (double)f,
            _ => null,
        };
        return widened is not null;
    }

    private static bool TryFromJson(RpcFallbackArg fallback, Type wanted, out object? converted, out string? problem)
    {
        converted = null;
        problem = null;
        if (!IsConvertible(wanted))
        {
            problem = "a JSON value cannot become a " + wanted.FullName;
            return false;
        }
        try
        {
            using var reader = new JsonTextReader(new StringReader(fallback.Json));
            converted = Json.Deserialize(reader, wanted);
        }
        catch (Exception e)
        {
            problem = "unreadable JSON for a " + wanted.Name + " (" + e.Message + ")";
            return false;
        }
        if (converted is null)
        {
            problem = "null JSON for a " + wanted.Name;
            return false;
        }
        return true;
    }

    /// <summary>
    /// Types a fallback value may become: texts, numbers, characters, booleans and enums; the
    /// engine's vectors, rotations and colours; the game's own structs and [Serializable] classes;
    /// and arrays or lists of these. Never the sender info, which only the dispatcher fills in.
    /// </summary>
    internal static bool IsConvertible(Type type)
    {
        if (ConvertibleCache.TryGetValue(type, out bool known)) return known;
        // Guards against a record that holds itself while the answer is being worked out.
        ConvertibleCache[type] = false;
        bool result = Decide(type);
        ConvertibleCache[type] = result;
        return result;
    }

    private static bool Decide(Type type)
    {
        // A peer's arguments can never stand in for the sender that the dispatcher fills in.
        if (type == typeof(PhotonMessageInfo) || type == typeof(RpcFallbackArg)) return false;
        if (type == typeof(IntPtr) || type == typeof(UIntPtr)) return false;
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal)) return true;
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion)
            || type == typeof(Color) || type == typeof(Color32))
            return true;
        if (Nullable.GetUnderlyingType(type) is { } inner) return IsConvertible(inner);
        if (type.IsArray) return type.GetArrayRank() == 1 && IsConvertible(type.GetElementType()!);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return IsConvertible(type.GetGenericArguments()[0]);
        if (type.Assembly != typeof(RpcArgConversion).Assembly) return false;
        if (type.IsAbstract || type.IsInterface || type.IsGenericTypeDefinition) return false;
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Delegate).IsAssignableFrom(type)) return false;
        return type.IsValueType || type.IsDefined(typeof(SerializableAttribute), inherit: false);
    }
}
