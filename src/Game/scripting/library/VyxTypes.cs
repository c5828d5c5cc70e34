namespace VyxScriptUtils;

/// <summary>The type values of the built-in value kinds, for methods that take a type (such as <see cref="ObjectArrayWrapper.SpecifyType"/>).</summary>
public static class VyxTypes
{
    public static Type StringType => typeof(string);
    public static Type IntType => typeof(int);
    public static Type ShortType => typeof(short);
    public static Type LongType => typeof(long);
    public static Type FloatType => typeof(float);
    public static Type DoubleType => typeof(double);
    public static Type BoolType => typeof(bool);
}
