namespace Tarnvel;

/// <summary>The controls dialog as other screens see it: which binding is being captured.</summary>
public static class KeysUI
{
    /// <summary>The binding waiting for a key; -1 while none is (shortcuts work only then).</summary>
    public static int binding = -1;
}
