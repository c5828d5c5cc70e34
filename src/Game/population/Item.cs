using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The component of every item template and of each item lying in the world. A lying item checks
/// four times a second whether the local camera is close and sees it: then it lights up and joins
/// the nearby-items list. Its trigger puts a garment on when the worn slot is free, or asks the host
/// to take it into the inventory when it fits.
/// </summary>
public class Item : Interactable
{
    /// <summary>Closer than this to the camera an item can be taken.</summary>
    public const float Reach = 3f;

    /// <summary>Items with this shader (see-through leaves and the like) are never lit up.</summary>
    public const string CutoutShader = "Transparent/Cutout/Diffuse";

    public const string GoodMaterial = "Materials/Help/goodInteract";
    public const string BadMaterial = "Materials/Help/badInteract";
    public const string TakeClip = "take";

    private static readonly WaitForSeconds FirstCheck = new(1f);
    private static readonly WaitForSeconds CheckInterval = new(0.25f);

    public ItemStats stats = new();

    /// <summary>The item id, parsed from the object's name when the model is set up.</summary>
    public int itemId;

    [NonSerialized] private Material? _objectMaterial;
    [NonSerialized] private Camera? _playerCamera;

    /// <summary>The item is in the nearby-items list.</summary>
    [NonSerialized] public bool exist;

    /// <summary>A garment was taken from this model; further triggers do nothing.</summary>
    [NonSerialized] public bool alreadyPicked;

    // The renderers with their own materials, read once, and the lit copies made the first time each is shown.
    [NonSerialized] private Renderer[]? renderers;
    [NonSerialized] private Material[]? ownMaterials;
    [NonSerialized] private Material[]? goodMaterials;
    [NonSerialized] private Material[]? badMaterials;
    [NonSerialized] private Highlight shown;

    private enum Highlight
    {
        Own,
        Good,
        Bad,
    }

    /// <summary>The material of the first renderer of the object or its children, read once.</summary>
    public Material? objectMaterial
    {
        get
        {
            if (renderers is null) ReadRenderers();
            return _objectMaterial;
        }
    }

    /// <summary>The main camera, read again once the one read before is gone.</summary>
    public Camera? playerCamera
    {
        get
        {
            if (_playerCamera is null || !_playerCamera) _playerCamera = Camera.Main;
            return _playerCamera;
        }
    }

    /// <summary>Set up once when the world item manager makes the model: the id from its name, the checks from a second later.</summary>
    public void DoSetup()
    {
        itemId = NetworkFix.ParseToInt(GameObject.Name);
        StartCoroutine(Checking());
    }

    private IEnumerator Checking()
    {
        yield return FirstCheck;
        while (true)
        {
            Updating();
            yield return CheckInterval;
        }
    }

    /// <summary>The item's name in the current language (or English); "" for an item without one.</summary>
    public override string hint()
    {
        int id = NetworkFix.ParseToInt(GameObject.Name);
        return Named(Texts.CurrentLanguage, id) || Named(Texts.DEFAULT_LANG, id) ? ItemName.getName(id) : "";
    }

    private static bool Named(string language, int id) =>
        Texts.nameLanguages.TryGetValue(language, out Dictionary<int, string>? names) && names.TryGetValue(id, out string? name) && !string.IsNullOrEmpty(name);

    public override string icon() => IconOf(NetworkFix.ParseToInt(GameObject.Name));

    /// <summary>The picture of an item id.</summary>
    public static string IconOf(int id) => "Textures/Items/" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The local player takes the item. A garment whose worn slot is free goes on (the host puts it
    /// on), once; anything else is asked for when the inventory has room, else the HUD says why not.
    /// </summary>
    public override void trigger()
    {
        if (alreadyPicked) return;
        int id = NetworkFix.ParseToInt(GameObject.Name);
        if (Player.clothes is { } clothes && clothes && SlotFree(clothes, id))
        {
            SpawnItems.takeItem(GameObject);
            alreadyPicked = true;
            return;
        }
        if (Player.inventory is not { } inventory || !inventory) return;
        switch (inventory.hasSpace(new ServerItem(id, 1, "", Vector3.Zero)))
        {
            case 0:
                if (Equipment.model is null || !Equipment.model) Viewmodel.play(TakeClip);
                SpawnItems.takeItem(GameObject);
                break;
            case 2:
                GameUI.openError(Texts.Loc("ERROR_NO_WEIGHT"), "Textures/Icons/error");
                break;
            case 1:
                GameUI.openError(Texts.Loc("ERROR_NO_SPACE"), "Textures/Icons/error");
                break;
        }
    }

    /// <summary>Whether a garment of this id goes straight into its worn slot.</summary>
    public static bool SlotFree(Clothes clothes, int id) => (EItemType)ItemType.getType(id) switch
    {
        EItemType.hat => clothes.hat is -1 or 0,
        EItemType.backpack => clothes.backpack == -1,
        EItemType.vest => clothes.vest == -1,
        EItemType.shirt => clothes.shirt is -1 or 4000,
        EItemType.pants => clothes.pants is -1 or 5000,
        _ => false,
    };

    /// <summary>Leaves the nearby-items list when listed; a failure of the list is only logged.</summary>
    public override void destroy()
    {
        if (!exist) return;
        exist = false;
        try
        {
            ItemsScroll.Remove(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        destroy();
    }

    /// <summary>
    /// The reach check: closer than <see cref="Reach"/> and in sight of the camera the item lights up
    /// (bad without a name) and is listed; out of sight it keeps its light but leaves the list; far
    /// away it shows its own material again and leaves the list.
    /// </summary>
    public void Updating()
    {
        string? scene = Level.currentSceneName;
        if (string.IsNullOrEmpty(scene) || scene == GameScenes.Menu || scene == GameScenes.Setup) return;
        if (playerCamera is not { } camera) return;
        Vector3 eye = camera.Transform.Position;
        Vector3 at = Transform.Position;
        Material? own = objectMaterial;
        if (Vector3.Distance(eye, at) < Reach && own?.Shader != CutoutShader)
        {
            if (RayMasks.isVisible(eye, at, RayMasks.STATIC_OBJECTS))
            {
                if (hint().Length == 0)
                {
                    Show(Highlight.Bad);
                    return;
                }
                Show(Highlight.Good);
                if (!exist)
                {
                    exist = true;
                    ItemsScroll.Add(this);
                }
                return;
            }
        }
        else if (own is not null)
        {
            Show(Highlight.Own);
        }
        if (!exist) return;
        exist = false;
        try
        {
            ItemsScroll.Remove(this);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>
    /// Authoring only, whenever a template is validated (never while the game runs): fills the
    /// statistics' unset ids and amounts from the template's name, the item id. Recipes reward this
    /// item, at least one of it, unset tools and ingredients become none (-1) and a set ingredient
    /// needs at least one; every loot entry names this item. A name that is not a number changes nothing more.
    /// </summary>
    public void ValidateTemplate()
    {
        stats ??= new ItemStats();
        if (!int.TryParse(GameObject.Name, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int id)) return;
        foreach (Blueprint print in stats.blueprints ?? [])
        {
            if (print is null) continue;
            if (print.idReward == 0) print.idReward = id;
            if (print.amountReward <= 0) print.amountReward = 1;
            if (print.idTool == 0) print.idTool = -1;
            if (print.id_1 == 0) print.id_1 = -1;
            if (print.id_0 == 0) print.id_0 = -1;
            if (print.id_0 != -1 && print.amount_0 <= 0) print.amount_0 = 1;
            if (print.id_1 != -1 && print.amount_1 <= 0) print.amount_1 = 1;
        }
        foreach (LootData entry in stats.lootDatas ?? [])
        {
            if (entry is not null) entry.id = id;
        }
    }

    private void ReadRenderers()
    {
        renderers = GameObject.GetComponentsInChildren<Renderer>(true);
        ownMaterials = new Material[renderers.Length];
        for (int i = 0; i < renderers.Length; i++) ownMaterials[i] = renderers[i].SharedMaterial;
        _objectMaterial = ownMaterials.Length > 0 ? ownMaterials[0] : null;
    }

    private void Show(Highlight highlight)
    {
        if (renderers is null) ReadRenderers();
        if (highlight == shown) return;
        Material[]? materials = highlight switch
        {
            Highlight.Good => goodMaterials ??= LitCopies(GoodMaterial),
            Highlight.Bad => badMaterials ??= LitCopies(BadMaterial),
            _ => ownMaterials,
        };
        if (materials is null) return;
        for (int i = 0; i < renderers!.Length; i++)
        {
            if (renderers[i] is { } renderer && renderer) renderer.SharedMaterial = materials[i];
        }
        shown = highlight;
    }

    /// <summary>One new material per renderer from the highlight, with that renderer's own texture and colour; none when the highlight is missing.</summary>
    private Material[]? LitCopies(string path)
    {
        if (Resources.Load<Material>(path) is not { } help) return null;
        var copies = new Material[ownMaterials!.Length];
        for (int i = 0; i < copies.Length; i++)
        {
            Material own = ownMaterials[i];
            copies[i] = new Material(help) { MainTexture = own.MainTexture, Color = own.Color };
        }
        return copies;
    }
}
