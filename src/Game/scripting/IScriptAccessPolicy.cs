using System.Reflection;

namespace VyxScript;

/// <summary>
/// Decides what scripts may reach. Asked every time, never cached, because the lists behind it may grow
/// while scripts run. Types are checked where a type name is resolved; members where a field, property,
/// method or constructor is reached (a refused member is treated as absent).
/// </summary>
public interface IScriptAccessPolicy
{
    bool IsAllowedUsing(string usingPrefix);

    bool IsAllowedType(Type type);

    bool IsAllowedMember(MemberInfo member);
}
