namespace VyxScript;

/// <summary>
/// Raised by a 'return' line and caught by the nearest script method body, which yields <see cref="Value"/>.
/// A return outside any method ends the whole run and reaches whoever started it.
/// </summary>
public sealed class ReturnSignal : Exception
{
    public object? Value;

    public ReturnSignal(object? value)
    {
        Value = value;
    }
}
