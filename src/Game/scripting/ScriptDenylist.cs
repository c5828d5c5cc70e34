using System.Reflection;

namespace VyxScript;

/// <summary>
/// The access policy the interpreter runs under: the live lists of <see cref="TetoTerritory"/> on top of
/// the fixed rules of <see cref="ScriptReach"/>, over <see cref="DefaultScriptAccess"/> (no reflection
/// objects). A type is checked where it is looked up by name, a member where it is reached (its declaring
/// type), and a value where a script uses it: the target of a member or call, each argument and each
/// assigned value; a type value for the type it stands for, a delegate for the code it would run.
/// </summary>
internal sealed class ScriptDenylist : IScriptAccessPolicy
{
    internal static readonly ScriptDenylist Instance = new();

    private static readonly IScriptAccessPolicy Beneath = DefaultScriptAccess.Instance;

    private ScriptDenylist() { }

    public bool IsAllowedUsing(string usingPrefix)
    {
        if (!Beneath.IsAllowedUsing(usingPrefix)) return false;
        var prefixes = TetoTerritory.forbiddenUsings;
        for (int i = 0; i < prefixes.Count; i++)
        {
            var prefix = prefixes[i];
            if (prefix != null && usingPrefix.StartsWith(prefix, StringComparison.Ordinal)) return false;
        }
        return true;
    }

    public bool IsAllowedType(Type type) => Beneath.IsAllowedType(type) && DeniedPart(type) == null;

    public bool IsAllowedMember(MemberInfo member) => DeniedTypeOfMember(member) == null;

    public Type? DeniedTypeOfMember(MemberInfo member)
    {
        var declaring = member.DeclaringType;
        if (declaring != null && DeniedPart(declaring) is { } denied) return denied;
        if (ScriptReach.WritesStorage(member)) return declaring;
        if (Beneath.IsAllowedMember(member)) return null;
        var carried = member switch
        {
            FieldInfo field => field.FieldType,
            PropertyInfo property => property.PropertyType,
            MethodInfo method => method.ReturnType,
            _ => null,
        };
        return (carried != null ? DeniedPart(carried) : null) ?? declaring ?? member.GetType();
    }

    public Type? DeniedTypeOfValue(object value) => value switch
    {
        // A type value is the static side of the type it names; System.Type's own statics are reflection.
        Type type => typeof(Type).IsAssignableFrom(type) ? type : DeniedPart(type),
        Delegate handler => DeniedPart(handler.GetType()) ?? DeniedCode(handler),
        _ => DeniedPart(value.GetType()),
    };

    private Type? DeniedCode(Delegate handler)
    {
        if (handler.HasSingleTarget) return DeniedCall(handler.Method, handler.Target);
        foreach (var single in handler.GetInvocationList())
        {
            if (DeniedCall(single.Method, single.Target) is { } denied) return denied;
        }
        return null;
    }

    // Code made at run time has no declaring type and could be anything.
    private Type? DeniedCall(MethodInfo method, object? target) =>
        (method.DeclaringType is { } declaring ? DeniedPart(declaring) ?? (ScriptReach.WritesStorage(method) ? declaring : null) : method.GetType())
        ?? (target != null ? DeniedTypeOfValue(target) : null);

    private static Type? DeniedPart(Type type) => IsListed(type) ? type : ScriptReach.DeniedPart(type);

    private static bool IsListed(Type type)
    {
        var types = TetoTerritory.forbiddenTypes;
        for (int i = 0; i < types.Count; i++)
        {
            if (types[i] == type) return true;
        }
        return false;
    }
}
