using Corvanth.Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace VyxScript;

/// <summary>
/// Reads the flat record files (".vyx", "mod.json") member by member. Absent members keep the record's
/// defaults and unknown ones are ignored; a text that is no JSON object, or a member of the wrong kind,
/// makes the file unreadable (logged, and no record).
/// </summary>
internal static class RecordReader
{
    /// <summary>The object of the text, or null (logged with <paramref name="source"/>).</summary>
    internal static JObject? Parse(string text, string source)
    {
        try
        {
            // Texts stay texts: a script line that looks like a date must come back unchanged.
            using var reader = new JsonTextReader(new StringReader(text)) { DateParseHandling = DateParseHandling.None, MaxDepth = 64 };
            var token = JToken.ReadFrom(reader);
            if (reader.Read() && reader.TokenType != JsonToken.Comment) throw new JsonReaderException("Unexpected text after the record.");
            if (token is JObject record) return record;
            Log.Error($"Could not read {source}: not a JSON object");
        }
        catch (JsonException e)
        {
            Log.Error($"Could not read {source}: {e.Message}");
        }
        return null;
    }

    internal static bool Bool(JObject record, string name, ref bool value)
    {
        if (!record.TryGetValue(name, StringComparison.Ordinal, out var token)) return true;
        if (token.Type != JTokenType.Boolean) return false;
        value = token.Value<bool>();
        return true;
    }

    /// <summary>A text member; null keeps the default unless <paramref name="nullable"/>.</summary>
    internal static bool Text(JObject record, string name, ref string? value, bool nullable)
    {
        if (!record.TryGetValue(name, StringComparison.Ordinal, out var token)) return true;
        if (token.Type == JTokenType.Null)
        {
            if (nullable) value = null;
            return true;
        }
        if (token.Type != JTokenType.String) return false;
        value = token.Value<string>();
        return true;
    }

    internal static bool Texts(JObject record, string name, ref List<string> value)
    {
        if (!record.TryGetValue(name, StringComparison.Ordinal, out var token) || token.Type == JTokenType.Null) return true;
        if (token is not JArray array) return false;
        var lines = new List<string>(array.Count);
        foreach (var item in array)
        {
            if (item.Type == JTokenType.Null) lines.Add("");
            else if (item.Type == JTokenType.String) lines.Add(item.Value<string>()!);
            else return false;
        }
        value = lines;
        return true;
    }
}
