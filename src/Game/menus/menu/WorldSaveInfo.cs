using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>A saved world's record, stored as "info" in the profile "worlds/ID": its folder holds the world's saved state too.</summary>
[Serializable]
public class WorldSaveInfo
{
    public const int MaxNameLength = 50;

    public int id;
    public string name = "";
    public int map;
    public int mode;
    public DateTime date;
    public string version = "";

    /// <summary>The record's JSON: compact, keys in field order, the date as ISO 8601 with the local offset.</summary>
    public override string ToString() => JsonConvert.SerializeObject(this, Settings);

    /// <summary>The record in the text, or null (with a log line) when it does not read.</summary>
    public static WorldSaveInfo? Parse(string? text) => MyJson.TryDeserialize<WorldSaveInfo>(text);

    /// <summary>A world name is 1 to 50 characters.</summary>
    public static bool IsValidName(string? name) => !string.IsNullOrEmpty(name) && name.Length <= MaxNameLength;

    private static readonly JsonSerializerSettings Settings = new()
    {
        DateTimeZoneHandling = DateTimeZoneHandling.Local,
        DateFormatHandling = DateFormatHandling.IsoDateFormat,
    };
}
