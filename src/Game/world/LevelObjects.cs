using System.Collections;
using System.Numerics;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The placed objects of the loaded map, one list per category, read from and written to one
/// file per category in the level folder ("objects.dat", "nodes.dat", "resources.dat",
/// "environment.dat"), and the digest of the files a load read, which the host compares with a
/// joining client's.
/// </summary>
public partial class LevelObjects : Behaviour
{
    private const string EXTENSION = ".dat";

    /// <summary>How many objects are created between two frames of a load.</summary>
    public const int OBJECTS_PER_FRAME = 50;

    /// <summary>The records of the map's placed objects, one list per category, indexed by the category's number.</summary>
    public static List<SceneObjects> levelObjects = [];

    /// <summary>The category names in order; empty until the behaviour has woken.</summary>
    public static string[] objCategories = [];

    /// <summary>The component kinds whose settings the editor's inspector shows for a placed object, in order.</summary>
    public static readonly Type[] allowedTypes =
    [
        typeof(Transform), typeof(WorldText), typeof(FlagPlacer), typeof(PropGenerator), typeof(SpawnerPlacer),
        typeof(ExecutorComponent), typeof(FunctionComponent), typeof(TriggerExecutor), typeof(TeleportFunction),
        typeof(ItemPlacer), typeof(PixelUVMapper), typeof(MatchTerrainToColliders), typeof(TreeExtractor),
    ];

    /// <summary>The SHA-1 of each category file the current load read, in category order.</summary>
    public static readonly List<byte[]> hashBytes = new(10);

    /// <summary>
    /// The digest over <see cref="hashBytes"/>; 20 zero bytes when a load read no category file
    /// (and before the first load), so two peers without object files agree.
    /// </summary>
    public static byte[] combinedObjectHash = new byte[Hash.Length];

    private static readonly StringBuilder pathBuilder = new();

    protected override void Awake() => objCategories = Enum.GetNames<ObjectCategory>();

    /// <summary>Starts a map's lists afresh: one empty list per category.</summary>
    public static void OnSceneChanged()
    {
        var lists = new List<SceneObjects>(objCategories.Length);
        foreach (string _ in objCategories) lists.Add(new SceneObjects());
        levelObjects = lists;
    }

    /// <summary>
    /// Loads the category files of <paramref name="info"/>'s folder over several frames, at most
    /// <see cref="OBJECTS_PER_FRAME"/> objects a frame, then sets the combined digest and runs
    /// <paramref name="onFinish"/>. A missing, empty or unreadable file adds no objects and no
    /// digest. A load whose game hierarchy is gone (the session ended, another load began) stops.
    /// </summary>
    public static IEnumerator LoadObjectsCoroutine(LevelInfo info, Action? onFinish)
    {
        GameObject? hierarchy = Level.root;
        hashBytes.Clear();
        pathBuilder.Clear();
        yield return null;
        if (Abandoned(hierarchy)) yield break;

        string folder = info.Path;
        string[] categories = objCategories;
        LoadingScreen.text = folder;
        foreach (string category in categories)
        {
            yield return null;
            if (Abandoned(hierarchy)) yield break;
            string file = CategoryFile(folder, category);
            LoadingScreen.text = file;
            if (ReadCategory(file, out byte[] bytes) is not { } record) continue;
            hashBytes.Add(Hash.SHA1(bytes));
            List<SceneObject?> entries = record.sceneObjects ?? [];
            for (int i = 0; i < entries.Count; i++)
            {
                SceneObject? entry = entries[i];
                if (entry is not null) TryCreate(entry);
                if (i % OBJECTS_PER_FRAME != 0) continue;
                LoadingScreen.text = entry?.n ?? "";
                yield return null;
                if (Abandoned(hierarchy)) yield break;
            }
        }

        combinedObjectHash = hashBytes.Count > 0 ? Hash.combine(hashBytes) : new byte[Hash.Length];
        LoadingScreen.text = "Objects loading finished";
        yield return null;
        if (Abandoned(hierarchy)) yield break;
        onFinish?.Invoke();
    }

    private static bool Abandoned(GameObject? hierarchy)
    {
        if (hierarchy is null || (hierarchy && Level.root == hierarchy)) return false;
        Log.Info("The level was left; its placed objects stop loading.");
        return true;
    }

    /// <summary>The record in a category file, or null (logged when the text does not read) for a missing, empty or unreadable file.</summary>
    private static SceneObjects? ReadCategory(string file, out byte[] bytes)
    {
        bytes = [];
        try
        {
            byte[]? read = ReadWrite.ReadBytes(file, false);
            if (read is null || read.Length == 0) return null;
            bytes = read;
        }
        catch (Exception e)
        {
            Log.Error($"Could not read the placed objects in '{file}': {e.Message}");
            return null;
        }
        string text = Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
        if (text.Length == 0) return null;
        try
        {
            return JsonRecord.Deserialize<SceneObjects>(text);
        }
        catch (Exception e)
        {
            Log.Error($"The placed objects in '{file}' do not read ({e.Message}); the category is skipped.");
            return null;
        }
    }

    private static void TryCreate(SceneObject record)
    {
        try
        {
            CreateObject(record);
        }
        catch (Exception e)
        {
            Log.Error($"Placed object '{record.n}' ({record.path}) could not be created: {e.Message}");
        }
    }

    /// <summary>The <see cref="Link"/> of the placeable template at a resource path, or null when there is none.</summary>
    public static Link? LoadTemplate(string? resourcesPath)
    {
        if (string.IsNullOrEmpty(resourcesPath) || !Resources.Exists(resourcesPath)) return null;
        return Resources.Load<Link>(resourcesPath);
    }

    /// <summary>
    /// Creates a record's object from its template under the hierarchy child of the template's
    /// category, applies the record and lists it there (whichever file it came from). Null, and the
    /// record dropped, when the template is missing.
    /// </summary>
    public static GameObject? CreateObject(SceneObject sceneObject)
    {
        if (LoadTemplate(sceneObject.path) is not { } link) return null;
        GameObject instance = Instantiate(link.GameObject, GetSubDirectory(link.category.ToString())?.Transform);
        sceneObject.obj = instance;
        sceneObject.LoadObject();
        CategoryList(link.category)?.Add(sceneObject);
        return instance;
    }

    /// <summary>The editor places a new object from the template at <paramref name="resourcesPath"/> at a world point; null when there is no such template.</summary>
    public static GameObject? CreateObject(string resourcesPath, Vector3 point)
    {
        if (LoadTemplate(resourcesPath) is not { } link) return null;
        GameObject instance = Instantiate(link.GameObject, GetSubDirectory(link.category.ToString())?.Transform);
        instance.Name = link.GameObject.Name;
        instance.Transform.Position = point;
        var record = new SceneObject(resourcesPath, instance);
        record.SaveObject();
        CategoryList(link.category)?.Add(record);
        return instance;
    }

    private static SceneObjects? CategoryList(ObjectCategory category)
    {
        int index = (int)category;
        if (index >= 0 && index < levelObjects.Count) return levelObjects[index];
        Log.Warning($"There is no list for placed objects of category {category}; the object will not be saved.");
        return null;
    }

    /// <summary>
    /// Writes the four category files of <paramref name="info"/>'s folder (a category without
    /// objects too), dropping records whose object is gone or marked not to be saved and refreshing
    /// the others from their objects.
    /// </summary>
    public static void SaveObjects(LevelInfo info)
    {
        string folder = info.Path;
        for (int i = 0; i < levelObjects.Count && i < objCategories.Length; i++)
        {
            SceneObjects category = levelObjects[i];
            var kept = new List<SceneObject?>(category.sceneObjects.Count);
            foreach (SceneObject? record in category.sceneObjects)
            {
                if (record?.obj is not { } live || !live) continue;
                if (live.GetComponent<Link>() is { DontSave: true }) continue;
                try
                {
                    record.SaveObject();
                }
                catch (Exception e)
                {
                    // The record keeps what it held before, so the object is not lost from the file.
                    Log.Error($"Placed object '{record.n}' could not be refreshed: {e.Message}");
                }
                kept.Add(record);
            }
            category.sceneObjects = kept;
            if (category.id == 0) category.id = info.id;
            ReadWrite.WriteBytes(CategoryFile(folder, objCategories[i]), false, Encoding.UTF8.GetBytes(JsonRecord.Serialize(category)));
        }
    }

    /// <summary>The child <paramref name="name"/> of the scene's root object named like the current scene ("game" in the game), or null.</summary>
    public static GameObject? GetSubDirectory(string name)
    {
        if (string.IsNullOrEmpty(Level.currentSceneName)) return null;
        return GameObject.Find("/" + Level.currentSceneName)?.Transform.Find(name)?.GameObject;
    }

    private static string CategoryFile(string folder, string category) =>
        pathBuilder.Clear().Append(folder).Append(Path.DirectorySeparatorChar).Append(category).Append(EXTENSION).ToString();
}
