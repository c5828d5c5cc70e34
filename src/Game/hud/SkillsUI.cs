using System.Globalization;
using System.Text;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The skills screen beside the grid: a row per skill of the local player with its icon, name, level
/// pips and the next upgrade's cost, the unspent experience in the title, an upgrade request on tap
/// (the host checks cost and level again) and an info toggle that swaps the list for a text of what
/// the skills do now. The player's skills push every change. One screen per process, all state static.
/// </summary>
public static class SkillsUI
{
    public const string YesPip = "Textures/Icons/yesSkill";
    public const string NoPip = "Textures/Icons/noSkill";
    public const string ErrorIcon = "Textures/Icons/error";

    public const int AllSkills = -1;
    public const int Experience = -2;

    /// <summary>Told after each refresh (-1 for all skills, -2 for the experience, else a skill index); tests listen here.</summary>
    public static Action<int>? view;

    /// <summary>The skills screen is open beside the inventory.</summary>
    public static bool state;

    public static PendrovaPanel? box;
    public static Text? title;
    public static Image? iconExperience;

    /// <summary>One row button per skill, in the order of the player's skill list.</summary>
    public static Button?[] skills = [];

    public static CanvasGroup? list, info;
    public static Text? infoText;
    private static Transform? rows;
    private static GameObject? rowTemplate, stepTemplate;
    private static readonly StringBuilder infoLines = new();

    private static Skills? Owned => Player.skills is { } owned && owned ? owned : null;

    /// <summary>Built once by the inventory screen; the rows come with the local player's skills.</summary>
    public static void Build()
    {
        box = PendrovaManager.GetPanel("Skills_Panel");
        box?.ManualInitialization();
        box?.GameObject.SetActive(false);
        title = MenuControls.Find<Text>(box, "Skill_Title");
        iconExperience = MenuControls.Find<Image>(box, "Skill_Icon");
        iconExperience.SetImage(global::Tarnvel.Skills.ExperienceIcon);
        state = false;
        list = box?.FindObject("Skills_Scroll")?.GetComponent<CanvasGroup>();
        GameObject? text = box?.FindObject("Skills_Text");
        info = text?.GetComponent<CanvasGroup>();
        infoText = text?.GetComponent<Text>();
        info.State(false);
        list.State(true);
        MenuControls.Bind(box, "Skills_Info_Button", null, usedInfo);
        rows = box?.FindObject("Skill_Container")?.Transform;
        rowTemplate = box?.FindPrefab("Skill_Button");
        stepTemplate = box?.FindPrefab("Skill_Step");
        skills = [];
        // Skills that started before the screen stood are drawn now.
        if (Owned is not null)
        {
            updateSkills();
            updateExperience();
        }
    }

    /// <summary>Forgets the screen's widgets when the HUD goes.</summary>
    public static void Forget()
    {
        state = false;
        box = null;
        title = null;
        iconExperience = null;
        list = info = null;
        infoText = null;
        rows = null;
        rowTemplate = stepTemplate = null;
        skills = [];
    }

    public static void open()
    {
        state = true;
        box?.GameObject.SetActive(true);
        box?.Show();
    }

    public static void close()
    {
        state = false;
        box?.Hide();
    }

    /// <summary>Rebuilds every row from the local player's skills.</summary>
    public static void updateSkills()
    {
        foreach (Button? row in skills)
        {
            if (row is not null && row) EngineObject.DestroyImmediate(row.GameObject);
        }
        Skills? owned = Owned;
        skills = new Button?[owned?.skills.Length ?? 0];
        if (owned is not null && rows is not null && rows && rowTemplate is not null)
        {
            for (int i = 0; i < owned.skills.Length; i++) skills[i] = BuildRow(owned.skills[i], i);
        }
        view?.Invoke(AllSkills);
    }

    private static Button? BuildRow(Skill skill, int index)
    {
        GameObject row = EngineObject.Instantiate(rowTemplate!, rows);
        row.SetActive(true);
        row.Name = skill.id;
        row.Transform.Find("Skill_Icon")?.GameObject.GetComponent<Image>().SetImage(global::Tarnvel.Skills.SkillIconFolder + skill.id);
        if (row.Transform.Find("Skill_Text")?.GameObject.GetComponent<Text>() is { } name) name.Value = skill.name;
        if (row.Transform.Find("Skill_Container") is { } pips && stepTemplate is not null)
        {
            for (int j = 0; j < skill.maxLevel; j++)
            {
                GameObject pip = EngineObject.Instantiate(stepTemplate, pips);
                pip.SetActive(true);
                pip.Name = "Skill_Step";
                // A rebuild fills the first level pips, as a level change does.
                pip.GetComponent<Image>().SetImage(j < skill.level ? YesPip : NoPip);
            }
        }
        SetCost(row, skill);
        Button? button = row.GetComponent<Button>();
        if (button is null) return null;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => usedSkill(index));
        return button;
    }

    /// <summary>Redraws the pips and cost of one row; an index outside the rows is ignored.</summary>
    public static void updateLevel(int index)
    {
        if (Owned is { } owned && (uint)index < (uint)skills.Length && index < owned.skills.Length && skills[index] is { } row && row)
        {
            Skill skill = owned.skills[index];
            if (row.Transform.Find("Skill_Container") is { } pips)
            {
                for (int j = 0; j < pips.ChildCount; j++)
                    pips.GetChild(j).GameObject.GetComponent<Image>().SetImage(j < skill.level ? YesPip : NoPip);
            }
            SetCost(row.GameObject, skill);
        }
        view?.Invoke(index);
    }

    private static void SetCost(GameObject row, Skill skill)
    {
        if (row.Transform.Find("Cost_Text")?.GameObject.GetComponent<Text>() is not { } cost) return;
        cost.Value = skill.level == skill.maxLevel ? "Max Level" : "Cost: " + skill.getCost().ToString(CultureInfo.InvariantCulture);
    }

    public static void updateExperience()
    {
        if (title is not null && title && Owned is { } owned) title.Value = "Experience: " + owned.experience.ToString(CultureInfo.InvariantCulture);
        view?.Invoke(Experience);
    }

    /// <summary>A tap on a row: a maxed skill or too little experience shows a notice and sends nothing.</summary>
    public static void usedSkill(int index)
    {
        if (Owned is not { } owned || (uint)index >= (uint)owned.skills.Length) return;
        Skill skill = owned.skills[index];
        if (skill.level >= skill.maxLevel) GameUI.openError(Texts.Loc("ERROR_LEVEL"), ErrorIcon);
        else if (owned.experience < skill.getCost()) GameUI.openError(Texts.Loc("ERROR_COST"), ErrorIcon);
        else owned.sendUpgrade(index);
    }

    /// <summary>The info button: swaps the list for the text of the skills' effects, and back.</summary>
    public static void usedInfo()
    {
        if (list is not null && list && list.Interactable)
        {
            list.State(false);
            info.State(true);
            if (infoText is not null && infoText) SkillsInfoUpdate(infoText);
        }
        else
        {
            list.State(true);
            info.State(false);
        }
    }

    /// <summary>Fills the text with the seven lines of what the local player's skills do now.</summary>
    public static void SkillsInfoUpdate(Text text)
    {
        text.Value = InfoText(Owned);
    }

    /// <summary>The seven lines for these skills (all at level 0 without any).</summary>
    public static string InfoText(Skills? owned)
    {
        float endurance = owned?.endurance ?? 0f, marksman = owned?.marksman ?? 0f, stealth = owned?.sneakybeaky ?? 0f;
        float survival = owned?.survivalist ?? 0f, immunity = owned?.immunity ?? 0f, warrior = owned?.warrior ?? 0f;
        CultureInfo c = CultureInfo.InvariantCulture;
        infoLines.Clear();
        infoLines.Append(string.Format(c, "(Endurance) Exhaust speed: -{0}\n", 10 - (int)(endurance * 10f)));
        infoLines.Append(string.Format(c, "(Marksman) Recoil multiplier: {0}\n", 1f - 0.25f * marksman));
        float noise = 1f - 0.5f * stealth;
        infoLines.Append(string.Format(c, "(Stealth) Noise when move: 24 * {0} = {1} meters\n", noise, (int)(noise * 24f)));
        float starve = 10f * survival;
        infoLines.Append(string.Format(c, "(Survival) 1 starve point per 20 + {0} = {1} seconds\n", starve, starve + 20f));
        infoLines.Append(string.Format(c, "(Survival) 1 hydration point per 17 + {0} = {1} seconds\n", starve, starve + 17f));
        infoLines.Append(string.Format(c, "(Immunity) infection multiplier {0}\n", 1f - 0.5f * immunity));
        float resistance = 1f - 0.4f * warrior;
        infoLines.Append(string.Format(c, "(Warrior) zombie damage resistance: 10 * {0} = {1}\n", resistance, resistance * 10f));
        return infoLines.ToString();
    }

    /// <summary>Rebuilds the rows (a control of the screen may be bound to it).</summary>
    public static void usedSlider() => updateSkills();
}
