using System.Reflection;

namespace VyxScript;

/// <summary>
/// The access rule in force before (and beneath) the game's denylist: every registered type and using is
/// allowed, but no member that hands out reflection objects (assemblies, modules, methods, fields...) or
/// belongs to one. Through such an object a script could name any type of any loaded assembly, so
/// reaching one would undo the limit of what scripts can name. Type values stay reachable: scripts see a
/// type only as its static side.
/// </summary>
public sealed class DefaultScriptAccess : IScriptAccessPolicy
{
    public static readonly DefaultScriptAccess Instance = new();

    private DefaultScriptAccess() { }

    public bool IsAllowedUsing(string usingPrefix) => true;

    public bool IsAllowedType(Type type) => true;

    public bool IsAllowedMember(MemberInfo member)
    {
        if (IsReflectionType(member.DeclaringType)) return false;
        var valueType = member switch
        {
            FieldInfo field => field.FieldType,
            PropertyInfo property => property.PropertyType,
            MethodInfo method => method.ReturnType,
            _ => null,
        };
        return !IsReflectionType(valueType);
    }

    private static bool IsReflectionType(Type? type)
    {
        if (type == null) return false;
        while (type.HasElementType) type = type.GetElementType()!;
        if (type == typeof(AppDomain)) return true;
        string? ns = type.Namespace;
        return ns != null && (ns == "System.Reflection" || ns.StartsWith("System.Reflection.", StringComparison.Ordinal)
            || ns == "System.Runtime.Loader");
    }
}
