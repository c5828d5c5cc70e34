/*
 * Builds the static item database at start-up and answers lookups by id, by type or at random.
 * Awake starts reading the templates early; Load then walks them in id order and calls Build,
 * which copies them under an inactive holder and passes blueprints, loot and default-language
 * texts to their own registries. The lookups read the same dictionary that Load fills over several
 * frames, so until Loaded is set they may see only part of the items. An item that fails to build
 * is logged and the rest still load.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel.Mods;

namespace Tarnvel;

/// <summary>
/// The item database: built at start-up from the item templates ("Prefabs/Items/ID", with optional
/// "Prefabs/Viewmodels/ID" and "Prefabs/Worldmodels/ID"), keyed by item id. Each item keeps inactive
/// instances under one holder below the "ItemsDatabase" object.
/// </summary>
public class ItemsLoader : Behaviour, ILoader
{
    public const string ItemsFolder = "Prefabs/Items";
    /// <summary>
    /// Ends in a slash because the id is joined straight on: item 12 is looked up as
    /// "Prefabs/Viewmodels/12".
    /// </summary>
    public const string ViewmodelsFolder = "Prefabs/Viewmodels/";
    public const string WorldmodelsFolder = "Prefabs/Worldmodels/";
    public const string RootName = "ItemsDatabase";

    public bool Loading { get; set; }
    public bool Loaded { get; set; }

    /// <summary>
    /// Static, so it outlives this component; a further Load would find the ids taken and keep the
    /// existing records.
    /// </summary>
    public static readonly Dictionary<int, ItemData> database = [];
    public static GameObject? itemsRoot;

    // The templates' files are read and parsed on worker threads from the start-up scene's first frame,
    // while the screens before this loader show; the load then only builds the objects.
    protected override void Awake() => _ = Resources.PrefetchTemplates(ItemsFolder, ViewmodelsFolder, WorldmodelsFolder);

    public IEnumerator Load()
    {
        yield return null;
        // Must be set before the first Build, which hangs each holder below it without a null
        // check.
        itemsRoot = GameObject.Find(RootName);
        if (itemsRoot is null)
        {
            Log.Warning("No \"ItemsDatabase\" object in the scene; making one.");
            itemsRoot = new GameObject(RootName);
            DontDestroyOnLoad(itemsRoot);
        }

        GameObject[] templates = Resources.LoadAll<GameObject>(ItemsFolder);
        // Sorts by number, so 2 comes before 10, which a sort by name would reverse. Array.Sort is
        // not stable, so between templates with the same id, such as "7" and "07", the order is
        // not fixed.
        Array.Sort(templates, (a, b) => NameNumber(a).CompareTo(NameNumber(b)));

        for (int i = 0; i < templates.Length; i++)
        {
            GameObject template = templates[i];
            // Templates whose name is not a whole number are no items and are skipped without a
            // log line.
            if (template is null || !int.TryParse(template.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int id)) continue;
            // Gives up a frame at every 50th index so the screen can refresh: 120 templates pause
            // at 0, 50 and 100. The pause stays outside the try below, as C# allows no yield
            // return in a try with a catch.
            if (i % 50 == 0)
            {
                LoadingScreen.text = "Loading item with id: " + id.ToString(CultureInfo.InvariantCulture);
                yield return null;
            }
            // Build would overwrite the record and add the blueprints and loot a second time.
            if (database.ContainsKey(id))
            {
                Log.Error($"Two items have the id {id}; keeping the first.");
                continue;
            }
            try
            {
                Build(id, template);
            }
            catch (Exception e)
            {
                Log.Error($"Item {id} could not be built and is left out.");
                Log.Exception(e);
            }
        }
        Loaded = true;
    }

    /// <summary>
    /// Names that are not numbers sort as 0; the load loop skips them later.
    /// </summary>
    private static int NameNumber(GameObject template) =>
        template is not null && int.TryParse(template.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    private static void Build(int id, GameObject template)
    {
        string idText = id.ToString(CultureInfo.InvariantCulture);
        var holder = new GameObject(idText);
        // Switched off before the copies are placed below it, so they do not sit under an active
        // parent even briefly.
        holder.SetActive(false);
        holder.Transform.SetParent(itemsRoot!.Transform, false);

        GameObject item = Instantiate(template, holder.Transform);
        item.Name = "item";
        item.Transform.Position = Vector3.Zero;

        var data = new ItemData { id = id, item = item };
        data.itemStats = template.GetComponent<Item>()?.stats;
        // Inactive children are searched too. Without a mesh the bounds keep their default value.
        if (template.GetComponentInChildren<MeshRenderer>(true)?.Mesh is { } mesh) data.bounds = mesh.Bounds;

        // View and world models are optional: a missing one leaves its field null, and a null view
        // model makes IsUseable false.
        if (Resources.Load<GameObject>(ViewmodelsFolder + idText) is { } viewTemplate)
        {
            GameObject view = Place(Instantiate(viewTemplate, holder.Transform), "viewmodel");
            data.viewmodel = view;
            if (view.GetComponent<Useable>() is { } useable)
            {
                // Taken from the copy, not the template, unlike the item statistics above.
                data.useableStats = useable.UseableStats;
                data.useableData = useable.data;
            }
        }
        if (Resources.Load<GameObject>(WorldmodelsFolder + idText) is { } worldTemplate)
            data.worldmodel = Place(Instantiate(worldTemplate, holder.Transform), "worldmodel");

        if (data.itemStats is { } stats)
        {
            if (stats.blueprints is { Length: > 0 }) Blueprints.Add(stats.blueprints);
            if (stats.lootDatas is { Length: > 0 }) Loot.AddLoot(stats.lootDatas);
        }
        // Stored only after the models, blueprints and loot went through, so an exception in those
        // steps leaves the id out of the database.
        database[id] = data;
        if (data.itemStats is { } named)
        {
            Texts.nameLanguages[Texts.DEFAULT_LANG][id] = named.name;
            Texts.descLanguages[Texts.DEFAULT_LANG][id] = named.description;
        }
    }

    /// <summary>
    /// Resets rotation as well as position, whereas the "item" copy has only its position reset.
    /// </summary>
    private static GameObject Place(GameObject copy, string name)
    {
        copy.Name = name;
        copy.Transform.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        return copy;
    }

    /// <summary>
    /// Gives null for an unknown id, so callers must check before use.
    /// </summary>
    public static ItemData? GetItem(int id) => database.TryGetValue(id, out ItemData? data) ? data : null;

    public static bool ItemExists(int id) => database.ContainsKey(id);

    /// <summary>Every record of the item type, ascending by id (with the ones without statistics when asked).</summary>
    public static ItemData[] GetAllItemsOfCategory(EItemType type, bool includeUncategorized)
    {
        var result = new List<ItemData>();
        foreach (ItemData data in database.Values)
        {
            // Records without statistics ignore the requested type: they are added for any type
            // when the flag is set, otherwise left out.
            if (data.itemStats is null ? includeUncategorized : data.itemStats.itemType == type) result.Add(data);
        }
        // Sorted here because a dictionary promises no order of its own.
        result.Sort(static (a, b) => a.id.CompareTo(b.id));
        return result.ToArray();
    }

    /// <summary>One record drawn uniformly; null when it lacks its item or view model.</summary>
    public static ItemData? GetRandomItem()
    {
        try
        {
            // Caught just below, so an empty database is logged and gives null instead of reaching
            // the caller.
            if (database.Count == 0) throw new InvalidOperationException("The item database is empty.");
            // ElementAt steps through the values up to the drawn index, so the cost grows with the
            // database.
            ItemData data = database.Values.ElementAt(GameRandom.Range(0, database.Count));
            // There is no second draw, so null is a normal result even with a full database.
            return data.item is null || data.viewmodel is null ? null : data;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return null;
        }
    }
}
