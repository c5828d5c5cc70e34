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
