namespace Tarnvel;

/// <summary>Splits the game's serial strings, in which every field, the last one included, is closed by a delimiter.</summary>
public static class Packer
{
    /// <summary>
    /// The closed fields in order: "a_b_" gives "a" and "b", "a__" gives "a" and "", "" gives none.
    /// Text after the last delimiter (no writer leaves any) comes back as one more field rather than being lost.
    /// </summary>
    public static string[] unpack(string? serial, char delimiter)
    {
        if (string.IsNullOrEmpty(serial)) return [];
        int count = 0;
        for (int at = 0; at < serial.Length;)
        {
            int end = serial.IndexOf(delimiter, at);
            count++;
            at = end < 0 ? serial.Length : end + 1;
        }
        var fields = new string[count];
        int index = 0;
        for (int at = 0; at < serial.Length;)
        {
            int end = serial.IndexOf(delimiter, at);
            if (end < 0) end = serial.Length;
            fields[index++] = serial[at..end];
            at = end + 1;
        }
        return fields;
    }

    /// <summary>The plain split at every occurrence of the delimiter text: n occurrences give n + 1 pieces; any error gives none.</summary>
    public static string[] unpack(string? serial, string delimiter)
    {
        try
        {
            return serial!.Split(delimiter, StringSplitOptions.None);
        }
        catch (Exception)
        {
            return [];
        }
    }
}
