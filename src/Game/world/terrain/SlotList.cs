using System.Globalization;

namespace Tarnvel;

/// <summary>Reads the slot lists of the layer rules: numbers separated by ",".</summary>
internal static class SlotList
{
    /// <summary>Each piece parsed as a decimal integer (blanks around it and a sign allowed); pieces that do not parse are skipped, order kept.</summary>
    public static int[] Parse(string? text)
    {
        if (string.IsNullOrEmpty(text)) return [];
        string[] pieces = text.Split(',');
        var slots = new List<int>(pieces.Length);
        foreach (string piece in pieces)
        {
            if (int.TryParse(piece, NumberStyles.Integer, CultureInfo.InvariantCulture, out int slot)) slots.Add(slot);
        }
        return slots.ToArray();
    }
}
