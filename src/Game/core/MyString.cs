using System.Globalization;

namespace Tarnvel;

/// <summary>Text joining.</summary>
public static class MyString
{
    /// <summary>The texts joined in order, null and empty ones skipped.</summary>
    public static string Concat(IList<string?>? texts)
    {
        if (texts is null || texts.Count == 0) return "";
        int length = 0;
        foreach (string? t in texts) length += t?.Length ?? 0;
        if (length == 0) return "";
        return string.Create(length, texts, static (span, list) =>
        {
            int at = 0;
            foreach (string? t in list)
            {
                if (string.IsNullOrEmpty(t)) continue;
                t.AsSpan().CopyTo(span[at..]);
                at += t.Length;
            }
        });
    }

    /// <summary>Two texts joined in one allocation of their summed length.</summary>
    public static string Concat(string first, string second) => string.Concat(first, second);

    public static string IntToString(int value) => value.ToString(CultureInfo.InvariantCulture);
}
