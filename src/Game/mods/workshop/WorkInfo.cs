using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>The record of an installed workshop item ("info.json"), all texts, in this order.</summary>
public class WorkInfo
{
    /// <summary>The workshop item id as decimal text: the registry key and the item's folder name.</summary>
    public string workId = "";
    public string workUser = "";
    public string workIcon = "";
    public string workName = "";
    public string workDescription = "";

    /// <summary>"addon", "map" or "localization".</summary>
    public string workType = "";

    /// <summary>The address of the content file: a zip of a folder, or a single JSON file.</summary>
    public string workContent = "";

    /// <summary>The id of the content within its type: a mod's id, a map's id, a language pack's id.</summary>
    public string workContentId = "";
    public string workDate = "";

    /// <summary>The item's version as decimal text; current when it equals the web record's version.</summary>
    public string workVersion = "";

    /// <summary>"/workshop/" + the work id (no closing "/"), with the data folder in front when <paramref name="full"/>.</summary>
    public string GetPath(bool full) => (full ? ReadWrite.PATH : "") + WorkshopLoader.path + workId;

    /// <summary>Fetches the icon through the cached image fetch on the level behaviour and hands the picture over.</summary>
    public void GetIcon(Action<Sprite>? callback)
    {
        if (Level.Instance is not { } level)
        {
            Log.Warning("No level behaviour to fetch the icon of " + workName + " on.");
            return;
        }
        NetworkAction.GetImage(level, workIcon, (_, sprite) => callback?.Invoke(sprite), true);
    }
}
