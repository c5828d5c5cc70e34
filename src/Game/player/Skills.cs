using System.Globalization;
using System.Text;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// A player's eight skills and unspent experience. Only the host changes them (experience granted,
/// upgrades bought, the record loaded) and tells the owner each change; a death halves the record.
/// </summary>
public partial class Skills : Behaviour
{
    public const int Count = 8;
    public const int Survivalist = 0;
    public const int Endurance = 1;
    public const int Sneakybeaky = 2;
    public const int Marksman = 3;
    public const int Warrior = 4;
    public const int Miner = 5;
    public const int Crafting = 6;
    public const int Immunity = 7;

    /// <summary>Experience above this earns "knowledgeable".</summary>
    public const int KnowledgeableExperience = 9999;

    public const string ExperienceIcon = "Textures/Icons/experience";
    public const string SkillIconFolder = "Textures/Skills/";

    private int realExperience = Sneaky.sneak(0);

    public readonly Skill[] skills =
    [
        new("survivalist", "Survival", "Slower starvation and dehydration.", 4, 10),
        new("endurance", "Endurance", "Greater stamina and agility.", 5, 15),
        new("sneakybeaky", "Stealth", "Less agro and noise.", 6, 15),
        new("marksman", "Marksman", "Better accuracy and recoil.", 6, 15),
        new("warrior", "Warrior", "Do more and take less melee damage.", 4, 20),
        new("miner", "Outdoors", "Stronger mining and chopping.", 4, 15),
        new("crafting", "Craftsman", "Increases crafting smarts.", 2, 50),
        new("immunity", "Immunity", "Less disease and more vitality.", 4, 25),
    ];

    /// <summary>The record was loaded for this player; nothing is saved before.</summary>
    public bool loaded;

    // The owner's own load request is served once: a repeat would roll back what was spent or lost.
    private bool ownerLoadServed;

    private MyView? view;
    private Player? player;

    public int experience
    {
        get => Sneaky.expose(realExperience);
        set => realExperience = Sneaky.sneak(value);
    }

    public float survivalist => skills[Survivalist].factor;
    public float endurance => skills[Endurance].factor;
    public float sneakybeaky => skills[Sneakybeaky].factor;
    public float marksman => skills[Marksman].factor;
    public float warrior => skills[Warrior].factor;
    public float miner => skills[Miner].factor;

    /// <summary>The Craftsman level itself (0, 1 or 2).</summary>
    public float crafting => skills[Crafting].level;

    public float immunity => skills[Immunity].factor;

    private MyView? View => view ? view : view = GetComponent<MyView>();

    private Player? Avatar => player ? player : player = GetComponent<Player>();

    private int OwnerConnection => View?.Owner ?? MyNetwork.LocalPlayer;

    private bool OwnerIsHere => OwnerConnection == MyNetwork.LocalPlayer;

    /// <summary>Set-up when the avatar is initialised: the owner's peer shows its screen and loads the record.</summary>
    public void DoStart()
    {
        if (View is not { IsMine: true }) return;
        SkillsUI.updateSkills();
        load();
    }

    /// <summary>Host: grants experience (twice as much in game mode 3), with a notice to the owner.</summary>
    public void learn(int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (ServerSetting.mode == 3) amount *= 2;
        experience = (int)Math.Clamp((long)experience + amount, 0, int.MaxValue);
        NetworkManager.error("+" + amount.ToString(CultureInfo.InvariantCulture) + " Experience", ExperienceIcon, OwnerConnection);
        syncExperience();
    }

    /// <summary>The skills screen's upgrade button: the host upgrades at once, a client asks it.</summary>
    public void sendUpgrade(int index)
    {
        if (MyNetwork.IsMasterClient) askUpgrade(index);
        else View?.RPC(nameof(askUpgrade), RpcTarget.MasterClient, index);
    }

    /// <summary>An upgrade request, taken only from the player's own connection.</summary>
    [PunRPC]
    public void askUpgrade(int index, PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != OwnerConnection)
        {
            Log.Warning("Dropped an upgrade request from connection " + info.Sender + " for another player's skills.");
            return;
        }
        askUpgrade(index);
    }

    /// <summary>Host: buys one level of a skill when it is below its maximum and the experience covers the cost.</summary>
    public void askUpgrade(int index)
    {
        if (!MyNetwork.IsMasterClient || (uint)index >= Count) return;
        Skill skill = skills[index];
        if (skill.level >= skill.maxLevel) return;
        int cost = skill.getCost();
        if (experience < cost) return;
        NetworkManager.error("Upgraded " + skill.name, SkillIconFolder + skill.id, OwnerConnection);
        experience -= cost;
        skill.level++;
        syncLevel(index);
        syncExperience();
    }

    public void syncLevel(int index)
    {
        int level = skills[index].level;
        if (OwnerIsHere) tellLevel(index, level);
        else View?.RPC(nameof(tellLevel), OwnerConnection, index, level);
    }

    public void syncExperience()
    {
        int value = experience;
        if (OwnerIsHere) tellExperience(value);
        else View?.RPC(nameof(tellExperience), OwnerConnection, value);
    }

    [PunRPC(HostOnly = true)]
    public void tellLevel(int index, int setLevel)
    {
        if ((uint)index >= Count) return;
        Skill skill = skills[index];
        skill.level = Math.Clamp(setLevel, 0, skill.maxLevel);
        SkillsUI.updateLevel(index);
        if (skill.level < skill.maxLevel) return;
        foreach (Skill other in skills)
        {
            if (other.level < other.maxLevel) return;
        }
        GameUI.setAchievement("experienced", ExperienceIcon);
    }

    [PunRPC(HostOnly = true)]
    public void tellExperience(int setExperience)
    {
        experience = Math.Max(0, setExperience);
        SkillsUI.updateExperience();
        if (experience > KnowledgeableExperience) GameUI.setAchievement("knowledgeable", ExperienceIcon);
    }

    [PunRPC(HostOnly = true)]
    public void tellLoadedSkills(bool setLoaded) => loaded = setLoaded;

    /// <summary>Loads the record: the host reads it, a client asks the host.</summary>
    public void load()
    {
        if (!MyNetwork.IsMasterClient)
        {
            View?.RPC(nameof(loadAllKnowledge), RpcTarget.MasterClient);
            return;
        }
        if (ServerSetting.save) loadAllKnowledgeFromSerial(AccountId() is { } id ? Savedata.loadSkills(id) : "");
        else loadAllKnowledge();
    }

    /// <summary>The owner's load request, served once and only for the player's own connection.</summary>
    [PunRPC]
    public void loadAllKnowledge(PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != OwnerConnection)
        {
            Log.Warning("Dropped a skills load from connection " + info.Sender + " for another player.");
            return;
        }
        if (ownerLoadServed)
        {
            Log.Warning("Dropped a repeated skills load from connection " + info.Sender + ".");
            return;
        }
        loadAllKnowledge();
    }

    /// <summary>Host: loads the record of the account that the roster gives for the owner's connection.</summary>
    public void loadAllKnowledge()
    {
        if (!MyNetwork.IsMasterClient) return;
        ownerLoadServed = true;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(OwnerConnection);
        loadAllKnowledgeFromSerial(user is not null && NetworkUser.IsSaveId(user.id) ? Savedata.loadSkills(user.id) : "");
    }

    /// <summary>Never from another peer: a joined peer holds no saves.</summary>
    [PunRPC(HostOnly = true)]
    public void loadAllKnowledgeFromSerial(string serial, PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != MyNetwork.LocalPlayer)
        {
            Log.Warning("Dropped a skills record from connection " + info.Sender + ".");
            return;
        }
        loadAllKnowledgeFromSerial(serial);
    }

    /// <summary>
    /// Host: applies a record "experience;level0;...;level7;". Missing level fields leave those
    /// levels; levels are clamped to their skill's range, experience to 0 or more, and a field that
    /// is not a number reads as 0.
    /// </summary>
    public void loadAllKnowledgeFromSerial(string serial)
    {
        if (!MyNetwork.IsMasterClient) return;
        if (string.IsNullOrEmpty(serial))
        {
            experience = 0;
            for (int i = 0; i < Count; i++)
            {
                skills[i].level = 0;
                syncLevel(i);
            }
        }
        else
        {
            string[] fields = Packer.unpack(serial, ';');
            experience = fields.Length > 0 ? Math.Max(0, NetworkFix.ParseToInt(fields[0])) : 0;
            for (int i = 0; i < Count; i++)
            {
                if (i + 1 < fields.Length) skills[i].level = Math.Clamp(NetworkFix.ParseToInt(fields[i + 1]), 0, skills[i].maxLevel);
                syncLevel(i);
            }
        }
        syncExperience();
        loaded = true;
        if (!OwnerIsHere) View?.RPC(nameof(tellLoadedSkills), OwnerConnection, true);
    }

    /// <summary>Host: writes the record, halved for a dead player; nothing before it was loaded.</summary>
    public void saveAllKnowledge()
    {
        if (!loaded || AccountId() is not { } id) return;
        Savedata.saveSkills(id, Serial(GetComponent<Life>() is { dead: true }));
    }

    /// <summary>"experience;level0;...;level7;" (each within its range), every value halved (integer division) when <paramref name="halved"/>.</summary>
    public string Serial(bool halved)
    {
        int divisor = halved ? 2 : 1;
        var text = new StringBuilder(32);
        text.Append((Math.Max(0, experience) / divisor).ToString(CultureInfo.InvariantCulture)).Append(';');
        foreach (Skill skill in skills)
            text.Append((Math.Clamp(skill.level, 0, skill.maxLevel) / divisor).ToString(CultureInfo.InvariantCulture)).Append(';');
        return text.ToString();
    }

    private string? AccountId() => Avatar?.owner is { } owner && NetworkUser.IsSaveId(owner.id) ? owner.id : null;
}
