namespace Corvanth.Engine;

/// <summary>
/// A 32-bit string hash that is the same on every run and machine (string.GetHashCode is
/// randomised per process). FNV-1a over the UTF-16 code units.
/// </summary>
public static class StableHash
{
    public static int Of(string? text)
    {
        if (text is null) return 0;
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in text)
            {
                hash ^= c;
                hash *= 16777619;
            }
            return (int)hash;
        }
    }
}
