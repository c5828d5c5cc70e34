using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The building plan: the player picks a piece from its plan (a category, then a part), the piece's
/// ghost follows the aim, onto a socket of a standing piece or, for a foundation, onto gentle
/// ground, and a use builds it by paying its recipe. Paying and placing are two exchanges with the
/// host: the craft is charged first, and only a piece the host granted may then be placed. The plan
/// is never used up.
/// </summary>
public partial class Builder : Useable
{
    /// <summary>How far the aim and socket rays reach.</summary>
    public const float Reach = 10f;

    /// <summary>How long a craft request may go unanswered before the tool is idle again (the host answers nothing when it refuses).</summary>
    public const float CraftTimeout = 3f;

    private const string ErrorBlueprint = "ERROR_BLUEPRINT";

    public float startedUse = float.MaxValue;
    public GameObject? help;
    public Building? helpBuilding;
    public bool safe;
    public bool ready;
    public int rotation;
    public int currentBuilding = -1;
    public bool canPlace;
    public DialogPanel? builderPanel;

    /// <summary>The chosen piece's name and recipe, as the plan's panel shows them.</summary>
    public string nameText = "", ingredientsText = "";

    public static RaycastHit hit, socketHit;

    /// <summary>What the aim ray stops on: the placeable ground and objects, and the pieces already built, where a new one has no room.</summary>
    private static readonly int AimMask = RayMasks.PLACEABLE | RayMasks.ERRORSTRUCT;
    public static ItemData[]? structures;
    public static string[]? buildingTypes;

    private bool crafting;
    private float craftSent;
    private Inventory? watched;

    private bool Idle => startedUse == float.MaxValue;

    public override void equip()
    {
        currentBuilding = -1;
        if (Equipment.model?.Transform.Find("model") is { } held && Player.model is { arm: true })
        {
            Vector3 s = held.LocalScale;
            held.LocalScale = new Vector3(-s.X, s.Y, s.Z);
        }
        Viewmodel.play("equip", () => Equipment.setup = true);
        updateHelp();
        updateBlueprints();
        structures ??= ItemsLoader.GetAllItemsOfCategory(EItemType.structure, true);
        buildingTypes ??= Enum.GetNames<BuildingType>();
        watched = Player.inventory;
        if (watched is not null) watched.onInventoryChanged += OnInventoryChanged;
    }

    public override void dequip()
    {
        if (help is not null && help) Destroy(help);
        help = null;
        helpBuilding = null;
        PlacementGhost.ClearHint();
        if (watched is not null) watched.onInventoryChanged -= OnInventoryChanged;
        watched = null;
    }

    public override void SetupCharacter(Character ch)
    {
        // The third-person copy carries no recipe panel.
        if (Transform.Find("model")?.Find("canvas") is { } canvas) DestroyImmediate(canvas.GameObject);
        base.SetupCharacter(ch);
    }

    public void OnInventoryChanged() => updateBlueprints();

    /// <summary>The chosen piece's data on its world model; null with no piece chosen.</summary>
    private BuildingData? Chosen => currentBuilding == -1 ? null : ItemsLoader.GetItem(currentBuilding)?.worldmodel?.GetComponent<Building>()?.data;

    /// <summary>A red ghost of the chosen piece, or none.</summary>
    public void updateHelp()
    {
        if (help is not null && help) DestroyImmediate(help);
        help = null;
        helpBuilding = null;
        if (currentBuilding == -1) return;
        ready = false;
        help = PlacementGhost.Create(currentBuilding, Player.modelTransform?.Rotation ?? Quaternion.Identity);
        if (help is null) return;
        helpBuilding = help.GetComponent<Building>();
        rotation = StructureStats.getRotation(currentBuilding);
        help.Transform.Rotation *= Quaternions.Euler(0f, rotation, 0f);
        for (int i = 0; i < help.Transform.ChildCount; i++)
        {
            GameObject child = help.Transform.GetChild(i).GameObject;
            if (child.Layer == Layers.NameToLayer("Viewmodel")) child.SetActive(false);
        }
        safe = true;
        bad();
    }

    /// <summary>The chosen piece's name and recipe, on the plan's panel when its model has one (its texts, or the printed sheet).</summary>
    public void updateBlueprints()
    {
        nameText = ingredientsText = "";
        if (Chosen is { } data)
        {
            nameText = ItemName.getName(currentBuilding);
            canPlace = CanPlace(data.blueprint);
            ingredientsText = RecipeText(data.blueprint, Player.inventory);
        }
        else canPlace = false;
        Transform? panel = Equipment.model?.Transform.Find("model")?.Find("canvas")?.Find("panel");
        if (panel?.Find("name")?.GameObject.GetComponent<Text>() is { } name) name.Value = nameText;
        if (panel?.Find("ingredients")?.GameObject.GetComponent<Text>() is { } ingredients) ingredients.Value = ingredientsText;
        panel?.GameObject.GetComponent<PlanSheet>()?.Show(nameText, ingredientsText);
    }

    /// <summary>Whether the local inventory holds the recipe's ingredients and tool.</summary>
    public bool CanPlace(Blueprint? b) => currentBuilding != -1 && b is not null && Affords(b, Player.inventory);

    public static bool Affords(Blueprint b, Inventory? inventory)
    {
        if (inventory is null) return false;
        return (b.id_0 == -1 || inventory.getAmount(b.id_0) >= b.amount_0)
            && (b.id_1 == -1 || inventory.getAmount(b.id_1) >= b.amount_1)
            && (b.idTool == -1 || inventory.search(b.idTool) != Point2.NONE);
    }

    /// <summary>"3x Log + 2x Nails + Hammer", each part the inventory lacks in red.</summary>
    public static string RecipeText(Blueprint b, Inventory? inventory)
    {
        var text = new System.Text.StringBuilder();
        void Part(int id, int amount)
        {
            bool shortOf = inventory is null || inventory.getAmount(id) < amount;
            if (shortOf) text.Append("<color=red>");
            text.Append(string.Format(CultureInfo.InvariantCulture, "{0}x {1}", amount, ItemName.getName(id)));
            if (shortOf) text.Append("</color>");
        }
        if (b.id_0 != -1) Part(b.id_0, b.amount_0);
        if (b.id_1 != -1)
        {
            if (b.id_0 != -1) text.Append(" + ");
            Part(b.id_1, b.amount_1);
        }
        if (b.idTool != -1)
        {
            if (b.id_0 != -1 || b.id_1 != -1) text.Append(" + ");
            bool missing = inventory is null || inventory.search(b.idTool) == Point2.NONE;
            if (missing) text.Append("<color=red>");
            text.Append(ItemName.getName(b.idTool));
            if (missing) text.Append("</color>");
        }
        return text.ToString();
    }

    public override void startSecondary()
    {
        if (builderPanel is not null && builderPanel.IsOpen()) return;
        var components = new List<DialogComponent>();
        foreach (string type in buildingTypes ?? Enum.GetNames<BuildingType>())
        {
            string category = type;
            components.Add(new DialogButton(category, () => OpenStructuresPanel(PiecesOf(category)), low: true));
        }
        components.Add(new DialogButton(Texts.Loc("CANCEL"), () => DialogBuilder.Close(true), low: true, bottom: true));
        builderPanel = new DialogPanel(Texts.Loc("CHOOSE_STRUCTURE_PART"), [.. components]);
        DialogBuilder.Open(builderPanel, true);
    }

    /// <summary>The plan's pieces of a category, in the item set's order.</summary>
    public static int[] PiecesOf(string category)
    {
        var ids = new List<int>();
        foreach (ItemData item in structures ?? [])
        {
            if (item.worldmodel?.GetComponent<Building>()?.data is { showInPlan: true } data && data.type.ToString() == category) ids.Add(item.id);
        }
        return [.. ids];
    }

    /// <summary>The parts dialog: choosing a piece closes every dialog; choosing none removes the ghost and stays open.</summary>
    public void OpenStructuresPanel(int[] buildings)
    {
        DialogPanel? dialog = null;
        var options = new MyDropdownOption[buildings.Length + 1];
        options[0] = new MyDropdownOption(Texts.Loc("NONE"));
        for (int i = 0; i < buildings.Length; i++) options[i + 1] = new MyDropdownOption(ItemName.getName(buildings[i]));
        dialog = new DialogPanel(Texts.Loc("CHOOSE_STRUCTURE_PART"),
        [
            new DialogButton(Texts.Loc("BACK"), () => dialog?.Close(true), bottom: true),
            new DialogDropdown(Texts.Loc("BUILDING_PART"), v => Choose(v, buildings), 0, null, options),
        ]);
        DialogBuilder.Open(dialog, true);
    }

    public void Choose(int option, int[] buildings)
    {
        currentBuilding = option > 0 && option <= buildings.Length ? buildings[option - 1] : -1;
        updateHelp();
        updateBlueprints();
        if (currentBuilding != -1) DialogBuilder.Close(true);
    }

    public override void startPrimary()
    {
        if (Chosen is not { } data || !CanPlace(data.blueprint) || !safe) return;
        Equipment.busy = true;
        startedUse = Time.RealtimeSinceStartup;
        Viewmodel.play("use");
    }

    public void good() => Placing.Mark(help, true, ref safe, ref ready);

    public void bad() => Placing.Mark(help, false, ref safe, ref ready);

    public override void tick()
    {
        if (help is not null && help && Idle) Preview();
        if (!Idle && !crafting && UseLength() < Time.RealtimeSinceStartup - startedUse) Craft();
        if (crafting && Time.RealtimeSinceStartup - craftSent > CraftTimeout) ToIdle();
    }

    private static float UseLength() => Viewmodel.model is { } arms && arms ? arms.GetClip("use")?.length ?? 0f : 0f;

    private void Preview()
    {
        Transform ghost = help!.Transform;
        Camera? eye = Camera.Main ?? Look.view;
        BuildingData? data = Chosen;
        if (eye is not null && data is not null)
        {
            Vector3 from = eye.Transform.Position, along = eye.Transform.Forward;
            bool aimed = Physics.Raycast(from, along, out hit, Reach, AimMask);
            bool socketed = Physics.Raycast(from, along, out socketHit, Reach, RayMasks.SOCKET, QueryTriggerInteraction.Collide);
            if (!(socketed && OnSocket(data))) Free(aimed, data);
        }
        if (!canPlace)
        {
            bad();
            PlacementGhost.Reason(Texts.Loc(ErrorBlueprint));
        }
    }

    /// <summary>Poses the ghost on the socket hit when it takes pieces of the chosen kind; false to fall back to free placement.</summary>
    private bool OnSocket(BuildingData data)
    {
        if (Placing.SupportAt(socketHit, custom: false, "", data.type) is not { } support) return false;
        Placing.PoseOnSocket(help!.Transform, socketHit, support);
        Vector3 centre = DrawnCentre(help!);
        if (Physics.CheckSphere(centre, 0.1f, RayMasks.ERRORSTRUCT) || SpawnStructures.StructureInPos(centre, 0.1f))
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("NO_SPACE"));
        }
        else
        {
            PlacementGhost.ClearHint();
            good();
        }
        return true;
    }

    private void Free(bool aimed, BuildingData data)
    {
        Transform ghost = help!.Transform;
        if (!aimed)
        {
            bad();
            PlacementGhost.Reason(Texts.Loc("CANNOT_REACH"));
            ghost.Position = Vector3.Zero;
            return;
        }
        PlacementGhost.ClearHint();
        Vector3S offset = data.offset;
        ghost.Position = hit.Point + new Vector3(offset.x, offset.y, offset.z);
        float holder = Quaternions.WrapDegrees(Player.modelTransform?.EulerAngles.Y ?? 0f);
        ghost.Rotation = Quaternions.Euler(0f, 5f * MathF.Round((holder + rotation) / 5f, MidpointRounding.ToEven), 0f);
        string reason = hit.Point.Y <= Ocean.level ? "NOT_WATERPROOF"
            : data.type != BuildingType.Foundation ? "CANNOT_REACH"
            : hit.Normal.Y <= 0.5f ? "TOO_STEEP"
            : hit.Collider!.GameObject.Layer == Layers.NameToLayer("Structure") ? "NO_SPACE"
            : "";
        if (reason.Length == 0) good();
        else
        {
            bad();
            PlacementGhost.Reason(Texts.Loc(reason));
        }
    }

    /// <summary>The centre of the bounds of everything drawn under the ghost's "model".</summary>
    private static Vector3 DrawnCentre(GameObject ghost)
    {
        Transform? model = ghost.Transform.Find("model");
        if (model is null) return ghost.Transform.Position;
        bool any = false;
        Bounds all = default;
        foreach (Renderer r in model.GetComponentsInChildren<Renderer>(true))
        {
            if (!any) all = r.WorldBounds;
            else all.Encapsulate(r.WorldBounds);
            any = true;
        }
        return any ? all.Center : model.Position;
    }

    /// <summary>The end of the use clip: asks the host to charge the recipe, or returns to idle when it can no longer be paid.</summary>
    private void Craft()
    {
        if (Chosen is not { } data || !CanPlace(data.blueprint) || help is null || !help)
        {
            ToIdle();
            return;
        }
        Blueprint b = data.blueprint;
        Transform ghost = help.Transform;
        crafting = true;
        craftSent = Time.RealtimeSinceStartup;
        Player.model?.LocalView?.RPC(nameof(AskStructureCraft), RpcTarget.MasterClient, b.id_0, b.amount_0, b.id_1, b.amount_1, b.idTool,
            currentBuilding, ghost.Position, Quaternions.WrapDegrees(ghost.EulerAngles.Y));
    }

    /// <summary>Back to the preview with the same piece chosen.</summary>
    private void ToIdle()
    {
        crafting = false;
        startedUse = float.MaxValue;
        Viewmodel.play("equip");
        Equipment.busy = false;
        updateBlueprints();
    }
}
