namespace Tarnvel;

/// <summary>A language pack, and its file format: texts by key, item names and descriptions by item id, paired by position.</summary>
public class SerializableLocalization
{
    public string? id;
    public string? name;
    public string? nameEnglish;
    public string? description;
    public string? author;
    public string? region;
    public List<string>? keys = [];
    public List<string?>? values = [];
    public List<int>? nameKeys = [];
    public List<string?>? nameValues = [];
    public List<int>? descKeys = [];
    public List<string?>? descValues = [];
}
