using System.Globalization;

namespace VyxScript;

/// <summary>
/// The value rules of the language: the three conversions used by operators, the print form used when
/// texts are joined, typed equality, and the general conversion used to fit arguments and fields.
/// All of them work in the invariant culture.
/// </summary>
internal static class ScriptValues
{
    internal static readonly object True = true;
    internal static readonly object False = false;

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Boxed loop counters for the usual range, so that 'for' passes do not box.
    private const int SmallIntMin = -128;
    private const int SmallIntMax = 1023;
    private static readonly object[] SmallInts = CreateSmallInts();

    internal static object Box(bool value) => value ? True : False;

    internal static object Box(int value) =>
        value is >= SmallIntMin and <= SmallIntMax ? SmallInts[value - SmallIntMin] : value;

    internal static float ToSingle(object? value)
    {
        switch (value)
        {
            case float f: return f;
            case int i: return i;
            case null: return 0f;
        }
        try
        {
            return Convert.ToSingle(value, Invariant);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw ConversionFailed(value, "Single");
        }
    }

    internal static bool ToBoolean(object? value)
    {
        switch (value)
        {
            case bool b: return b;
            case null: return false;
        }
        try
        {
            return Convert.ToBoolean(value, Invariant);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw ConversionFailed(value, "Boolean");
        }
    }

    internal static int ToInt32(object? value)
    {
        switch (value)
        {
            case int i: return i;
            case null: return 0;
        }
        try
        {
            return Convert.ToInt32(value, Invariant);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw ConversionFailed(value, "Int32");
        }
    }

    /// <summary>How a value reads when it is joined to a text with "+".</summary>
    internal static string PrintForm(object? value) => value switch
    {
        null => "",
        string s => s,
        int i => i.ToString(Invariant),
        bool b => b ? "True" : "False",
        // Seven significant digits, exponent form from 1E+07 and below 1E-04, as players expect.
        float f => f.ToString("G7", Invariant),
        IFormattable formattable => formattable.ToString(null, Invariant),
        _ => value.ToString() ?? "",
    };

    /// <summary>'==': same object, both null, or the left value's own equality accepts the right.</summary>
    internal static bool TypedEquals(object? left, object? right) => Equals(left, right);

    /// <summary>The short type name shown in overload messages; null reads "null".</summary>
    internal static string ShortTypeName(object? value) => value?.GetType().Name ?? "null";

    /// <summary>
    /// The general conversion between the built-in value kinds (booleans, characters, integers, floats,
    /// decimal, date-time, text). Game objects, types and delegates convert to nothing else; nothing
    /// converts to an enumeration, a structure or any other class.
    /// </summary>
    internal static bool TryConvert(object value, Type target, out object? converted)
    {
        converted = null;
        if (target.IsEnum) return false;
        if (target == typeof(object))
        {
            converted = value;
            return true;
        }
        if (!IsConvertibleKind(value.GetType())) return false;
        var code = Type.GetTypeCode(target);
        if (code is TypeCode.Object or TypeCode.Empty or TypeCode.DBNull) return false;
        if (code == TypeCode.String)
        {
            converted = PrintForm(value);
            return true;
        }
        try
        {
            converted = Convert.ChangeType(value, target, Invariant);
            return true;
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    private static bool IsConvertibleKind(Type type) =>
        Type.GetTypeCode(type) is not (TypeCode.Object or TypeCode.Empty or TypeCode.DBNull);

    private static ScriptException ConversionFailed(object value, string target) =>
        new($"Cannot convert '{PrintForm(value)}' ({value.GetType().Name}) to {target}");

    private static object[] CreateSmallInts()
    {
        var boxes = new object[SmallIntMax - SmallIntMin + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i + SmallIntMin;
        return boxes;
    }
}
