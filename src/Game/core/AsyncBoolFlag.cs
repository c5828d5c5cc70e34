namespace Tarnvel;

/// <summary>A comparison that <see cref="MyAsync.WaitWhileTrue"/> keeps testing.</summary>
public class AsyncBoolFlag
{
    public object? value1;

    /// <summary>One of "==", "!=", ">", "<", ">=", "<=".</summary>
    public string condition = "==";

    public object? value2;

    public int cachedType;
}
