using Corvanth.Engine;
using Newtonsoft.Json.Linq;

namespace Tarnvel;

/// <summary>JSON parsing and record conversion that never throws: a failure logs a warning and gives a default.</summary>
public static class MyJson
{
    /// <summary>The object tree of the text, or a new empty object when it is not a JSON object.</summary>
    public static JObject TryParse(string? text)
    {
        try
        {
            return JObject.Parse(text ?? throw new ArgumentNullException(nameof(text)));
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return new JObject();
        }
    }

    /// <summary>
    /// The object tree of a web reply, or a new empty object (logged) when it is no JSON object or
    /// would parse into more than a reply may (<see cref="JsonLimits.Reply"/>): refused before the tree is built.
    /// </summary>
    public static JObject TryParseReply(string? text)
    {
        try
        {
            return JsonRecord.ParseObject(text ?? throw new ArgumentNullException(nameof(text)), JsonLimits.Reply);
        }
        catch (Exception e)
        {
            Log.Warning("A web reply did not read as a JSON object: " + Excerpt(e.Message));
            return new JObject();
        }
    }

    /// <summary>The record read from a web reply, or null (logged) when it does not read or would parse into more than a reply may.</summary>
    public static T? TryDeserializeReply<T>(string? text) where T : class
    {
        try
        {
            return JsonRecord.Deserialize<T>(text ?? throw new ArgumentNullException(nameof(text)), JsonLimits.Reply);
        }
        catch (Exception e)
        {
            Log.Warning($"A web reply did not read as {typeof(T).Name}: " + Excerpt(e.Message));
            return null;
        }
    }

    /// <summary>The start of a text for a log line: replies and their errors may be megabytes long.</summary>
    public static string Excerpt(string? text, int length = 300) =>
        text is null ? "" : text.Length <= length ? text : string.Concat(text.AsSpan(0, length), "... (", text.Length.ToString(System.Globalization.CultureInfo.InvariantCulture), " characters)");

    /// <summary>The compact JSON of a plain record; "" when it cannot be written.</summary>
    public static string TrySerialize(object? record)
    {
        try
        {
            if (record is null) return "";
            return JsonRecord.Serialize(record) ?? "";
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return "";
        }
    }

    /// <summary>The record read from the text, or null when it cannot be read.</summary>
    public static T? TryDeserialize<T>(string? text) where T : class
    {
        try
        {
            return JsonRecord.Deserialize<T>(text ?? throw new ArgumentNullException(nameof(text)));
        }
        catch (Exception e)
        {
            Log.Warning(e);
            return null;
        }
    }
}
