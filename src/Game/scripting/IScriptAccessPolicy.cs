using System.Reflection;

namespace VyxScript;

/// <summary>
/// Decides what scripts may reach. Asked every time, never cached, because the lists behind it may grow
/// while scripts run. Types are checked where a type name is resolved; members where a field, property,
/// method or constructor is reached; values where a script uses one as a target, an argument or an
/// assigned value.
/// </summary>
public interface IScriptAccessPolicy
{
    bool IsAllowedUsing(string usingPrefix);

    bool IsAllowedType(Type type);

    bool IsAllowedMember(MemberInfo member);

    /// <summary>
    /// For a member <see cref="IsAllowedMember"/> refuses: the type that keeps it out of reach, named in
    /// the script error. Null hides the member as if it did not exist.
    /// </summary>
    Type? DeniedTypeOfMember(MemberInfo member) => null;

    /// <summary>
    /// The type that keeps a value out of scripts' hands (its own type, the type a type value stands for,
    /// the code behind a delegate), named in the script error; null when scripts may use the value.
    /// </summary>
    Type? DeniedTypeOfValue(object value) => null;
}
