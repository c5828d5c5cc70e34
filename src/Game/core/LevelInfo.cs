using System.Text;
using Corvanth.Engine;
using Newtonsoft.Json;

namespace Tarnvel;

/// <summary>
/// One map of the catalogue: names, origin (built in, local or workshop), id, version and folder.
/// Stored as the map's "Level.json" by the general JSON writer: the twelve fields, then the
/// effective <see cref="PublicName"/>.
/// </summary>
public class LevelInfo
{
    public string name = "";
    public string publicName = "";
    public string description = "";
    public bool compress;
    public bool isWorkshop;
    public string workshopId = "";
    public bool isEditable;
    public bool isBuiltIn;
    public int id;
    public int saveVersion;
    public string userId = "";
    public int size;

    private static readonly StringBuilder PathBuilder = new();

    /// <summary>The record of a map that is not in the catalogue.</summary>
    public static readonly LevelInfo Empty = new()
    {
        id = -1,
        saveVersion = 0,
        isEditable = false,
        isBuiltIn = true,
        compress = false,
        isWorkshop = false,
        name = "Missing Map",
        publicName = "Missing Map",
        userId = "-1",
        size = 0,
        description = "",
        workshopId = "",
    };

    public LevelInfo()
    {
    }

    public LevelInfo(string n, bool workshop, bool compressData)
    {
        name = n;
        publicName = n;
        isWorkshop = workshop;
        compress = compressData;
    }

    /// <summary>The name shown to players: <see cref="publicName"/>, or the folder name when that is empty.</summary>
    public string PublicName
    {
        get => string.IsNullOrEmpty(publicName) ? name : publicName;
        set => publicName = value;
    }

    [JsonIgnore]
    public string Path => GetPath(true);

    /// <summary>"maps/NAME" or "workshop/ID/map", under the data folder when <paramref name="fullPath"/>.</summary>
    public string GetPath(bool fullPath)
    {
        char sep = System.IO.Path.DirectorySeparatorChar;
        StringBuilder b = PathBuilder.Clear();
        if (fullPath) b.Append(ReadWrite.PATH);
        if (isWorkshop) b.Append(sep).Append("workshop").Append(sep).Append(Segment(workshopId)).Append(sep).Append("map");
        else b.Append(sep).Append("maps").Append(sep).Append(Segment(name));
        return b.ToString();
    }

    /// <summary>Names come from downloaded records: one that is not a single folder name never reaches a path.</summary>
    private static string Segment(string value)
    {
        if (value.Length > 0 && value != "." && value != ".." && value.IndexOfAny(['/', '\\']) < 0 && ReadWrite.IsValidFileName(value)) return value;
        Log.Warning($"A map names an invalid folder '{value}'; it is read from nowhere.");
        return "_invalid_";
    }

    /// <summary>The first file in the map's folder named "icon" (any extension), or "".</summary>
    public string GetIconPath()
    {
        if (!ReadWrite.FolderExists(GetPath(true), false)) return "";
        foreach (string file in ReadWrite.GetFiles(GetPath(true) + System.IO.Path.DirectorySeparatorChar, false))
        {
            if (System.IO.Path.GetFileNameWithoutExtension(file) == "icon") return file;
        }
        return "";
    }

    public Sprite? GetIconSprite()
    {
        string icon = GetIconPath();
        return icon.Length == 0 ? null : ReadWrite.ToSprite(ReadWrite.ReadTextureFromFile(icon, false));
    }
}
