using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The recipe list beside the grid: every recipe of which the player holds a part, with its reward,
/// the Craftsman level it needs and what the player holds of each ingredient; the recipes that can be
/// made now stand on top and craft with one tap (the host checks again).
/// </summary>
public static class BlueprintsUI
{
    public static bool state;
    public static PendrovaPanel? box;
    public static Text? title;
    public static Image? icon;

    /// <summary>The row buttons shown now.</summary>
    public static readonly List<Button> blueprintButtons = [];

    /// <summary>A lit campfire was near when the list opened.</summary>
    public static bool fire;

    /// <summary>Shown while the list is empty: what to pick up for the first recipes.</summary>
    public static Text? empty;

    private static Transform? rows;
    private static GameObject? rowTemplate, stepTemplate, plusTemplate, equilTemplate;

    private static readonly Color Red = new(1f, 0f, 0f, 1f);
    private static readonly Color White = new(1f, 1f, 1f, 1f);

    /// <summary>The local player's inventory.</summary>
    public static Inventory? inventory => Player.inventory;

    /// <summary>Built once by the inventory screen.</summary>
    public static void Build()
    {
        box = PendrovaManager.GetPanel("Blueprints_Panel");
        box?.ManualInitialization();
        title = MenuControls.Find<Text>(box, "Title");
        rows = box?.FindObject("Container")?.Transform;
        rowTemplate = box?.FindPrefab("Button");
        stepTemplate = box?.FindPrefab("Step");
        plusTemplate = box?.FindPrefab("Plus");
        equilTemplate = box?.FindPrefab("Equil");
        empty = MenuControls.Find<Text>(box, "Blueprints_Empty");
        empty?.GameObject.SetActive(false);
        blueprintButtons.Clear();
        box?.GameObject.SetActive(false);
        state = false;
    }

    public static void Forget()
    {
        box = null;
        title = null;
        icon = null;
        rows = null;
        rowTemplate = stepTemplate = plusTemplate = equilTemplate = null;
        empty = null;
        blueprintButtons.Clear();
        state = false;
    }

    public static void open()
    {
        fire = Player.model is { } avatar && avatar && Cooking.fire(avatar.Transform.Position);
        state = true;
        box?.GameObject.SetActive(true);
        box?.Show();
        UpdateItems();
    }

    public static void close()
    {
        state = false;
        box?.Hide();
    }

    /// <summary>Rebuilds the list from the recipes and the local player's grid.</summary>
    public static void UpdateItems()
    {
        foreach (Button row in blueprintButtons)
        {
            if (row is not null && row) EngineObject.DestroyImmediate(row.GameObject);
        }
        blueprintButtons.Clear();
        if (inventory is not { } grid || !grid || rows is null || !rows || rowTemplate is null) return;
        float level = Player.skills is { } skills && skills ? skills.crafting : 0f;

        foreach (Blueprint print in Blueprints.prints)
        {
            if (print is null) continue;
            bool any = grid.searchNoNull(print.id_0) != Point2.NONE || grid.searchNoNull(print.id_1) != Point2.NONE
                || grid.searchNoNull(print.idTool) != Point2.NONE;
            if (!any || (print.fire && !fire)) continue;

            GameObject row = EngineObject.Instantiate(rowTemplate, rows);
            row.SetActive(true);
            row.Name = "Blueprint";
            Button? button = row.GetComponent<Button>();
            if (row.Transform.Find("Name")?.GameObject.GetComponent<Text>() is { } name) name.Value = RowName(print, level);
            Transform steps = row.Transform.Find("Container") ?? row.Transform;

            int have0 = grid.getAmount(print.id_0);
            int have1 = grid.getAmount(print.id_1);
            bool hasTool = print.idTool != -1 && grid.search(print.idTool) != Point2.NONE;
            SlotInitalization(steps, print.id_0, print.amount_0, have0, false);
            if (print.id_1 != -1)
            {
                Separator(steps, plusTemplate);
                SlotInitalization(steps, print.id_1, print.amount_1, have1, false);
            }
            if (print.idTool != -1)
            {
                Separator(steps, plusTemplate);
                SlotInitalization(steps, print.idTool, 1, hasTool ? 1 : 0, false);
            }
            Separator(steps, equilTemplate);
            SlotInitalization(steps, print.idReward, print.amountReward, 0, true);

            if (button is null) continue;
            blueprintButtons.Add(button);
            button.OnClick.RemoveAllListeners();
            bool craftable = (print.id_0 == -1 || have0 >= print.amount_0) && (print.id_1 == -1 || have1 >= print.amount_1)
                && (print.idTool == -1 || hasTool) && (print.knowledge == 0f || print.knowledge <= level);
            if (craftable)
            {
                Blueprint chosen = print;
                button.OnClick.AddListener(() => UsedBlueprint(chosen));
                row.Transform.SetAsFirstSibling();
            }
        }

        for (int i = 0; i < rows.ChildCount; i++)
        {
            if (i % 2 == 1 && rows.GetChild(i).GameObject.GetComponent<Image>() is { } back) back.Color = new Color(0f, 0f, 0f, 0f);
        }
        ShowLead();
    }

    /// <summary>With nothing listed, a newcomer learns what to pick up: the list fills from what is carried.</summary>
    private static void ShowLead()
    {
        if (empty is null || !empty) return;
        bool none = blueprintButtons.Count == 0;
        if (empty.GameObject.ActiveSelf != none) empty.GameObject.SetActive(none);
        if (none) empty.Value = EmptyText(Blueprints.prints);
    }

    /// <summary>
    /// The lead for an empty list: the three things that go into the most recipes made by hand with no
    /// tool and no Craftsman level, the ones a newcomer can make first.
    /// </summary>
    public static string EmptyText(IReadOnlyList<Blueprint> prints)
    {
        var uses = new List<(int Id, int Count)>();
        foreach (Blueprint print in prints)
        {
            if (print is null || print.fire || print.idTool != -1 || print.knowledge != 0f) continue;
            Count(uses, print.id_0);
            Count(uses, print.id_1);
        }
        // Most used first; between equals, the one the recipes named first.
        List<string> names = [.. uses.Select((u, order) => (u.Id, u.Count, order)).OrderByDescending(u => u.Count).ThenBy(u => u.order).Take(3).Select(u => ItemName.getName(u.Id))];
        const string Start = "Nothing you carry goes into a recipe yet.";
        if (names.Count == 0) return Start;
        string things = names.Count == 1 ? names[0] : string.Join(", ", names.Take(names.Count - 1)) + " or " + names[^1];
        return Start + " Pick up " + things + ": the recipes they go into show here.";
    }

    private static void Count(List<(int Id, int Count)> uses, int id)
    {
        if (id == -1) return;
        for (int i = 0; i < uses.Count; i++)
        {
            if (uses[i].Id != id) continue;
            uses[i] = (id, uses[i].Count + 1);
            return;
        }
        uses.Add((id, 1));
    }

    /// <summary>The reward's name and, for a recipe that needs it, the Craftsman level (red while the player lacks it).</summary>
    public static string RowName(Blueprint print, float level)
    {
        string name = ItemName.getName(print.idReward);
        if (print.knowledge == 0f) return name;
        string needed = (print.knowledge * 2f).ToString(CultureInfo.InvariantCulture);
        return level >= print.knowledge ? name + " lvl: " + needed : name + "<color=red> lvl: " + needed + "</color>";
    }

    private static void Separator(Transform steps, GameObject? template)
    {
        if (template is null) return;
        EngineObject.Instantiate(template, steps).SetActive(true);
    }

    /// <summary>One item of a row: its picture, have/need (red when short) or the reward's count, and its name.</summary>
    public static void SlotInitalization(Transform container, int id, int amount, int have, bool isReward)
    {
        if (stepTemplate is null) return;
        GameObject step = EngineObject.Instantiate(stepTemplate, container);
        step.SetActive(true);
        if (have == -1) have = 0;
        if (step.Transform.Find("Item_Count")?.GameObject.GetComponent<Text>() is { } count)
        {
            count.Value = isReward
                ? string.Format(CultureInfo.InvariantCulture, "x{0}", amount)
                : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", have, amount);
            count.Color = have < amount && !isReward ? Red : White;
        }
        step.Transform.Find("Item_Image")?.GameObject.GetComponent<Image>().SetImage("textures/items/" + id.ToString(CultureInfo.InvariantCulture));
        step.Transform.Find("Item_State")?.GameObject.SetActive(false);
        if (step.Transform.Find("Hotkey_Text")?.GameObject.GetComponent<Text>() is { } label) label.Value = ItemName.getName(id);
    }

    /// <summary>A tap on a craftable row: the whole recipe goes to the host.</summary>
    public static void UsedBlueprint(Blueprint blueprint) =>
        inventory?.SendCraft(blueprint.id_0, blueprint.amount_0, blueprint.id_1, blueprint.amount_1, blueprint.idTool, blueprint.idReward, blueprint.amountReward);
}
