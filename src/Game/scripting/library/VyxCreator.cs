using System.Globalization;
using Corvanth.Engine;
using Tarnvel;

namespace VyxScriptUtils;

/// <summary>
/// Adds modded items to the item database at run time: an empty record with its inactive holder under
/// "ItemsDatabase", then the pickup, first-person and world models, each loading its model file from the
/// mod's folder once a copy of it starts. Problems are logged errors and give null.
/// </summary>
public static class VyxCreator
{
    private const string ItemLayer = "Item";
    private const string ViewmodelLayer = "Viewmodel";
    private const string WorldLayer = "World";

    /// <summary>The item's record, or null (logged) when there is none.</summary>
    public static ItemData? GetItemDatabase(int itemId)
    {
        if (ItemsLoader.database.TryGetValue(itemId, out var data)) return data;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "Item with {0} id doesn't exists!", itemId));
        return null;
    }

    /// <summary>A new empty record with its inactive holder object; null (logged) when the id is taken or the root is gone.</summary>
    public static ItemData? AddItemDatabase(int itemId)
    {
        if (ItemsLoader.database.ContainsKey(itemId))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Item with {0} id already exists!", itemId));
            return null;
        }
        var data = new ItemData { id = itemId };
        ItemsLoader.database[itemId] = data;
        GameObject? root = FindRoot();
        if (root is null) return null;
        string name = HolderName(itemId);
        while (root.Transform.Find(name) is { } old) EngineObject.DestroyImmediate(old.GameObject);
        NewHolder(root, name);
        return data;
    }

    /// <summary>Makes the item's pickup object ("item": an <see cref="Item"/> with the statistics and a small box collider).</summary>
    public static Item? CreateItemPickupSimp(ModData mod, ItemStats data, int itemId, string modelPath, string texturePath, Action<MeshFilter[]>? onMeshCreated)
    {
        if (Prepare(itemId, "item") is not (ItemData record, GameObject obj)) return null;
        record.item = obj;
        record.itemStats = data;
        var item = obj.AddComponent<Item>();
        item.stats = data;
        obj.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(0.1f, 0.1f, 0.1f);
        Finish(obj, ItemLayer, mod, modelPath, texturePath, onMeshCreated);
        return item;
    }

    /// <summary>Makes the item's first-person model ("viewmodel").</summary>
    public static GameObject? CreateItemViewmodelSimp(ModData mod, int itemId, string modelPath, string texturePath, Action<MeshFilter[]>? onMeshCreated)
    {
        if (Prepare(itemId, "viewmodel") is not (ItemData record, GameObject obj)) return null;
        record.viewmodel = obj;
        Finish(obj, ViewmodelLayer, mod, modelPath, texturePath, onMeshCreated);
        return obj;
    }

    /// <summary>Makes the item's world model ("worldmodel").</summary>
    public static GameObject? CreateItemWorldmodelSimp(ModData mod, int itemId, string modelPath, string texturePath, Action<MeshFilter[]>? onMeshCreated)
    {
        if (Prepare(itemId, "worldmodel") is not (ItemData record, GameObject obj)) return null;
        record.worldmodel = obj;
        Finish(obj, WorldLayer, mod, modelPath, texturePath, onMeshCreated);
        return obj;
    }

    /// <summary>Adds a model loader to <paramref name="obj"/> that loads into it when it starts.</summary>
    public static ExternalModelInstance LoadExternalModel(GameObject obj, string fullPath, string texturePath, string defLayer, Action<MeshFilter[]>? onMeshCreated)
    {
        var loader = obj.AddComponent<ExternalModelInstance>();
        loader.fullPath = fullPath;
        loader.outputObj = obj;
        loader.textureFullPath = texturePath;
        loader.onMeshCreated = onMeshCreated;
        loader.defaultLayer = defLayer;
        return loader;
    }

    // Steps shared by the three models: the record, the root, the holder, and a fresh object of the name in it.
    private static (ItemData Record, GameObject Obj)? Prepare(int itemId, string objectName)
    {
        if (!ItemsLoader.database.TryGetValue(itemId, out var record))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture,
                "You forgot to add item with {0} id to items database! (Use AddItemDatabase method)", itemId));
            return null;
        }
        GameObject? root = FindRoot();
        if (root is null) return null;
        string holderName = HolderName(itemId);
        GameObject holder = root.Transform.Find(holderName)?.GameObject ?? NewHolder(root, holderName);
        // Removed at once, so the holder never shows two objects of the name.
        while (holder.Transform.Find(objectName) is { } old) EngineObject.DestroyImmediate(old.GameObject);
        var obj = new GameObject(objectName);
        obj.Transform.SetParent(holder.Transform, false);
        return (record, obj);
    }

    private static void Finish(GameObject obj, string layerName, ModData mod, string modelPath, string texturePath, Action<MeshFilter[]>? onMeshCreated)
    {
        int layer = Layers.NameToLayer(layerName);
        if (layer >= 0) obj.Layer = layer;
        else Log.Warning($"There is no layer \"{layerName}\"; {obj.Name} stays on its layer.");
        obj.Tag = layerName;
        // Paths that would leave the mod's folder are refused and load nothing; no path names no file.
        string model = string.IsNullOrEmpty(modelPath) ? "" : VyxHelper.ModFile(mod, modelPath) ?? "";
        string texture = string.IsNullOrEmpty(texturePath) ? "" : VyxHelper.ModFile(mod, texturePath) ?? "";
        LoadExternalModel(obj, model, texture, layerName, onMeshCreated);
    }

    private static GameObject? FindRoot()
    {
        GameObject? root = GameObject.Find(ItemsLoader.RootName);
        if (root is null) Log.Error("ModdedItems parent was destroyed, wtf?");
        return root;
    }

    private static string HolderName(int itemId) => itemId.ToString(CultureInfo.InvariantCulture);

    private static GameObject NewHolder(GameObject root, string name)
    {
        var holder = new GameObject(name);
        holder.SetActive(false);
        holder.Transform.SetParent(root.Transform, false);
        return holder;
    }
}
