using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel.Mods;

/// <summary>A workshop item as the web scripts send it, or one made from an installed item (<see cref="isLocal"/>).</summary>
[Serializable]
public class NetworkWorkshopItem
{
    public int id;
    public int user_id;
    public LoginInfo user = new();
    public string icon = "";
    public string name = "";
    public string description = "";
    public string type = "";
    public string content = "";
    public string content_id = "";
    public string date = "";
    public int downloaded;
    public int version;
    public int price;
    public NetworkWorkshopRate rate = new();

    /// <summary>True for a record made from an installed item; never sent.</summary>
    [NonSerialized] public bool isLocal;

    public NetworkWorkshopItem()
    {
    }

    /// <summary>The record of an installed item: numbers read from its texts (0 when not numbers), no download count.</summary>
    public NetworkWorkshopItem(WorkInfo info)
    {
        id = NetworkFix.ParseToInt(info.workId);
        user_id = NetworkFix.ParseToInt(info.workUser);
        icon = info.workIcon;
        name = info.workName;
        description = info.workDescription;
        type = info.workType;
        content = info.workContent;
        content_id = info.workContentId;
        date = info.workDate;
        version = NetworkFix.ParseToInt(info.workVersion);
        downloaded = -1;
        isLocal = true;
    }

    public WorkInfo ToWorkInfo() => new()
    {
        workId = id.ToString(CultureInfo.InvariantCulture),
        workUser = user_id.ToString(CultureInfo.InvariantCulture),
        workIcon = icon,
        workName = name,
        workDescription = description,
        workType = type,
        workContent = content,
        workContentId = content_id,
        workDate = date,
        workVersion = version.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>The installed record of this item's id, or null.</summary>
    public WorkInfo? GetInstalledWorkInfo() => WorkshopLoader.GetWorkById(id.ToString(CultureInfo.InvariantCulture));

    /// <summary>A reply may leave out records or send nulls; they become empty ones.</summary>
    internal void FillGaps()
    {
        user ??= new LoginInfo();
        rate ??= new NetworkWorkshopRate();
        icon ??= "";
        name ??= "";
        description ??= "";
        type ??= "";
        content ??= "";
        content_id ??= "";
        date ??= "";
    }

    /// <summary>The reply of the list script.</summary>
    [Serializable]
    public class NetworkWorkshopItems : NetworkInfo
    {
        public NetworkWorkshopItem[]? items;

        /// <summary>Null entries are dropped (logged); the others get their missing records.</summary>
        internal void FillGaps()
        {
            if (items is null) return;
            int before = items.Length;
            items = Array.FindAll(items, item => item is not null);
            if (items.Length != before) Log.Warning("The workshop list held empty items; they were left out.");
            foreach (NetworkWorkshopItem item in items) item.FillGaps();
        }
    }
}
