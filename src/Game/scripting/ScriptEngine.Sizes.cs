using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using VyxScriptUtils;

namespace VyxScript;

public sealed partial class ScriptEngine
{
    // Types whose members build texts and collections for scripts: the platform's texts, arrays,
    // collections, queries and JSON objects, and the script library. The game's own types are not among
    // them (their values are the game's, not built by the script).
    private static readonly ConcurrentDictionary<Type, bool> BuilderTypes = new();

    /// <summary>A text joined with '+', refused before it is made when it would outgrow the bound.</summary>
    private string Join(string left, string right)
    {
        long length = (long)left.Length + right.Length;
        if (length > Limits.MaxTextLength) throw TooLarge($"joining texts would make {length.ToString(CultureInfo.InvariantCulture)} characters", Limits.MaxTextLength);
        return string.Concat(left, right);
    }

    /// <summary>
    /// Before a call of a builder type's member: a target that already outgrew the bound is not grown
    /// further, and no integer argument may ask for more than the bound (a capacity, a count, a width),
    /// so that one call cannot make a huge value in one go.
    /// </summary>
    private void CheckBeforeBuilding(MemberInfo member, object? target, object?[] args)
    {
        var declaring = member.DeclaringType;
        if (declaring == null || !IsBuilderType(declaring)) return;
        int bound = declaring == typeof(string) || declaring == typeof(StringBuilder) ? Limits.MaxTextLength : Limits.MaxArrayLength;
        if (target != null) CheckBuilt(target);
        var sizes = SizeParameters.GetOrAdd(member, static m => FindSizeParameters(m));
        for (int i = 0; i < sizes.Length; i++)
        {
            int at = sizes[i];
            if (at >= args.Length) continue;
            long asked = args[at] switch
            {
                int n => n,
                long n => n,
                _ => 0,
            };
            if (asked > bound)
                throw TooLarge($"{declaring.Name}.{member.Name} was asked for {asked.ToString(CultureInfo.InvariantCulture)}", bound);
        }
    }

    // Integer parameters that say how big the result is to be (not values to store or positions).
    private static readonly ConcurrentDictionary<MemberInfo, int[]> SizeParameters = new();

    private static readonly HashSet<string> SizeParameterNames = new(StringComparer.Ordinal)
    {
        "capacity", "count", "repeatCount", "totalWidth", "length", "newSize", "minimumLength", "minimumCapacity",
    };

    private static int[] FindSizeParameters(MemberInfo member)
    {
        if (member is not MethodBase method) return [];
        var found = new List<int>();
        var parameters = method.GetParameters();
        for (int i = 0; i < parameters.Length; i++)
        {
            var type = parameters[i].ParameterType;
            if ((type == typeof(int) || type == typeof(long)) && parameters[i].Name is { } name && SizeParameterNames.Contains(name)) found.Add(i);
        }
        return [.. found];
    }

    /// <summary>After a call of a builder type's member: its result must keep within the bounds.</summary>
    private void CheckResult(MemberInfo member, object? result)
    {
        if (result != null && member.DeclaringType is { } declaring && IsBuilderType(declaring)) CheckBuilt(result);
    }

    private void CheckBuilt(object value)
    {
        switch (value)
        {
            case string text when text.Length > Limits.MaxTextLength:
                throw TooLarge($"a text of {text.Length.ToString(CultureInfo.InvariantCulture)} characters", Limits.MaxTextLength);
            case StringBuilder builder when builder.Length > Limits.MaxTextLength:
                throw TooLarge($"a text of {builder.Length.ToString(CultureInfo.InvariantCulture)} characters", Limits.MaxTextLength);
        }
        long count = ElementCount(value);
        if (count > Limits.MaxArrayLength)
            throw TooLarge($"a collection of {count.ToString(CultureInfo.InvariantCulture)} elements", Limits.MaxArrayLength);
    }

    private static long ElementCount(object value) => value switch
    {
        string or StringBuilder => 0,
        Array array => array.LongLength,
        ICollection collection => collection.Count,
        ObjectArrayWrapper wrapper => wrapper.list?.Count ?? 0,
        ListWrapper wrapper => wrapper.list?.Count ?? 0,
        DictionaryIntWrapper wrapper => wrapper.vars?.Count ?? 0,
        DictionaryStringWrapper wrapper => wrapper.vars?.Count ?? 0,
        DictionaryObjectWrapper wrapper => wrapper.vars?.Count ?? 0,
        JsonWrapper wrapper => wrapper.jObj?.Count ?? 0,
        _ => 0,
    };

    private static bool IsBuilderType(Type type) => BuilderTypes.GetOrAdd(type, static t =>
    {
        if (t == typeof(string) || t == typeof(StringBuilder) || t == typeof(Array)) return true;
        string ns = t.Namespace ?? "";
        return ns == "System.Linq" || ns == "System.Collections" || ns.StartsWith("System.Collections.", StringComparison.Ordinal)
            || ns == "Newtonsoft.Json.Linq" || ns == typeof(ObjectArrayWrapper).Namespace;
    });

    private static ScriptException TooLarge(string what, int bound) =>
        new($"Script stopped: {what}, more than the {bound.ToString(CultureInfo.InvariantCulture)} a script may build") { IsRunBound = true };
}
