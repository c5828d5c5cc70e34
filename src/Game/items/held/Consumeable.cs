using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Food, drink and medicine in hand: the fire key plays the arms' "use" clip, its sound comes a tenth
/// into it, and at its end the host feeds and treats the holder and spends the item, while the
/// holder's device applies stamina and the HUD's drug and painkiller times.
/// </summary>
public partial class Consumeable : Useable
{
    /// <summary>Sickness from which eating the item earns the "trueguts" notice.</summary>
    public const int GutsSickness = 20;

    public const string GutsAchievement = "trueguts";
    public const string GutsIcon = "Textures/Icons/experience";

    [SerializeField] private ConsumeableStats? stats;

    /// <summary>When the use began; the largest float until then.</summary>
    [NonSerialized] public float startedUse = float.MaxValue;

    /// <summary>The use sound has played.</summary>
    [NonSerialized] public bool yum;

    /// <summary>Seconds of the arms' "use" clip, read when the use begins.</summary>
    [NonSerialized] public float l;

    private Action? used;

    /// <summary>Holds only ConsumeableStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as ConsumeableStats;
    }

    public override void equip() => EquipStep();

    public override void startPrimary()
    {
        Equipment.busy = true;
        startedUse = Now;
        l = ClipLength("use");
        used ??= Used;
        Viewmodel.play("use", used);
    }

    public override void tick()
    {
        if (yum || Now - startedUse <= l * 0.1f) return;
        yum = true;
        UseSound(0.5f);
    }

    /// <summary>The clip has ended: the host's share first, then this device's, then the hand lets go.</summary>
    private void Used()
    {
        if (!this) return;
        int id = Equipment.id;
        int before = HeldAmount;
        Request(nameof(askConsume));
        if (StatsOf<ConsumeableStats>(id) is { } eaten)
        {
            Player.life?.rest(eaten.stamina);
            GameUI.drug += eaten.drug;
            GameUI.pain += eaten.pain;
            if (eaten.sickness >= GutsSickness) GameUI.setAchievement(GutsAchievement, GutsIcon);
        }
        PutAwaySpent(before);
    }

    /// <summary>
    /// Host: feeds and treats the living holder with the item the host has in its hand, and spends
    /// that item here, so a repeated or forged request without it changes nothing.
    /// </summary>
    [PunRPC]
    public void askConsume(PhotonMessageInfo info)
    {
        Log.Info("consumed");
        if (!FromLivingHolder(info, nameof(askConsume)) || HolderLife is not { } life) return;
        int id = HeldItem;
        if (StatsOf<ConsumeableStats>(id) is not { } eaten || !SpendHeld()) return;
        life.eat(eaten.food);
        life.drink(eaten.water);
        if (eaten.sickness > 0) life.infect(eaten.sickness);
        else if (eaten.sickness < 0) life.disinfect(-eaten.sickness);
        life.heal(eaten.health, eaten.bleeding, eaten.bones);
    }
}
