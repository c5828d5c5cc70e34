using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The vital signs of one player: health, food, water, stamina, sickness (100 healthy, 0 kills) and
/// oxygen, bleeding and broken bones, and death. The host changes every vital but stamina, which
/// the owner's device keeps, and tells the owner each new value; timers run by the avatar every
/// frame make them tick. Moments are real seconds since start-up; "never" is the largest float.
/// </summary>
public partial class Life : Behaviour
{
    public const float Never = float.MaxValue;
    public const int Full = 100;

    private int realHealth = Sneaky.sneak(0);
    private int realFood = Sneaky.sneak(0);
    private int realWater = Sneaky.sneak(0);
    private int realStamina = Sneaky.sneak(0);
    private int realSickness = Sneaky.sneak(0);
    private int realOxygen;

    public bool bleeding;
    public bool bones;
    public bool dead;

    /// <summary>The text of how the player died: the text passed with the last damage.</summary>
    public string death = "";

    public float lastOxygenDamage = Never;
    public float lastSickDamage = Never;
    public float lastStarve = Never;
    public float lastFoodDamage = Never;
    public float lastDehydrate = Never;
    public float lastWaterDamage = Never;
    public float lastBleed = Never;
    public float lastStaminaTick;
    public float lastStamina;
    public float lastHealthy = Never;
    public float startedBleeding = Never;
    public float startedBones = Never;
    public float lastTrail;
    public float lastDied;
    public float lastEat;
    public int bufferEat;
    public float lastDrink;
    public int bufferDrink;
    public float lastHealth;
    public int bufferHealth;
    public float lastSick;
    public int bufferSick;
    public float lastEnergy;
    public float lastOxygen;
    public int bufferEnergy;

    /// <summary>The vitals were loaded for this player; nothing is saved before.</summary>
    public bool loaded;

    // Tell messages reuse one argument box each, so a host tick that tells an owner allocates nothing.
    private readonly RpcArgBuffer intArgs = new(0);
    private readonly RpcArgBuffer boolArgs = new(false);

    private MyView? view;
    private Player? player;
    private Skills? skillsOwn;

    public int health
    {
        get => Sneaky.expose(realHealth);
        set => realHealth = Sneaky.sneak(value);
    }

    public int food
    {
        get => Sneaky.expose(realFood);
        set => realFood = Sneaky.sneak(value);
    }

    public int water
    {
        get => Sneaky.expose(realWater);
        set => realWater = Sneaky.sneak(value);
    }

    public int stamina
    {
        get => Sneaky.expose(realStamina);
        set => realStamina = Sneaky.sneak(value);
    }

    public int sickness
    {
        get => Sneaky.expose(realSickness);
        set => realSickness = Sneaky.sneak(value);
    }

    public int oxygen
    {
        get => realOxygen;
        set => realOxygen = value;
    }

    private static float Now => Time.RealtimeSinceStartup;

    private MyView? View => view ? view : view = GetComponent<MyView>();

    private Player? Avatar => player ? player : player = GetComponent<Player>();

    private Skills? OwnSkills => skillsOwn ? skillsOwn : skillsOwn = GetComponent<Skills>();

    private float survival => OwnSkills?.survivalist ?? 0f;

    private float endurance => OwnSkills?.endurance ?? 0f;

    private float immunity => OwnSkills?.immunity ?? 0f;

    /// <summary>The connection of the player this avatar belongs to.</summary>
    public int OwnerConnection => View?.Owner ?? MyNetwork.LocalPlayer;

    private bool OwnerIsHere => OwnerConnection == MyNetwork.LocalPlayer;

    /// <summary>Set-up when the avatar is initialised: the owner's peer loads the vitals.</summary>
    public void DoStart()
    {
        if (View is { IsMine: true }) load();
    }

    // ---- Telling the owner -------------------------------------------------------------------

    private void SendInt(string method, int value) => View?.RPC(method, OwnerConnection, intArgs.Set(0, value).Args);

    private void SendBool(string method, bool value) => View?.RPC(method, OwnerConnection, boolArgs.Set(0, value).Args);

    private void syncHealth()
    {
        if (OwnerIsHere) tellHealth(health);
        else SendInt(nameof(tellHealth), health);
    }

    private void syncFood()
    {
        if (OwnerIsHere) tellFood(food);
        else SendInt(nameof(tellFood), food);
    }

    private void syncWater()
    {
        if (OwnerIsHere) tellWater(water);
        else SendInt(nameof(tellWater), water);
    }

    private void syncSickness()
    {
        if (OwnerIsHere) tellSickness(sickness);
        else SendInt(nameof(tellSickness), sickness);
    }

    private void syncOxygen()
    {
        if (OwnerIsHere) tellOxygen(oxygen);
        else SendInt(nameof(tellOxygen), oxygen);
    }

    private void syncBleeding()
    {
        if (OwnerIsHere) tellBleeding(bleeding);
        else SendBool(nameof(tellBleeding), bleeding);
    }

    private void syncBones()
    {
        if (OwnerIsHere) tellBones(bones);
        else SendBool(nameof(tellBones), bones);
    }

    private static void Flash()
    {
        GameUI.lastFlash = Now;
        GameUI.hurt();
        Look.swayRoll += GameRandom.Range(-10, 10);
    }

    [PunRPC(HostOnly = true)]
    public void tellHealth(int setHealth)
    {
        setHealth = Math.Clamp(setHealth, 0, Full);
        if (setHealth < health - 5) Flash();
        health = setHealth;
        GameUI.updateHealth();
    }

    [PunRPC(HostOnly = true)]
    public void tellFood(int setFood)
    {
        food = Math.Clamp(setFood, 0, Full);
        GameUI.updateFood();
    }

    [PunRPC(HostOnly = true)]
    public void tellWater(int setWater)
    {
        water = Math.Clamp(setWater, 0, Full);
        GameUI.updateWater();
    }

    [PunRPC(HostOnly = true)]
    public void tellSickness(int setSickness)
    {
        sickness = Math.Clamp(setSickness, 0, Full);
        GameUI.updateSickness();
    }

    [PunRPC(HostOnly = true)]
    public void tellOxygen(int setOxy)
    {
        oxygen = Math.Clamp(setOxy, 0, Full);
        GameUI.updateOxygen();
    }

    [PunRPC(HostOnly = true)]
    public void tellBleeding(bool setBleeding)
    {
        bleeding = setBleeding;
        GameUI.updateBleeding();
    }

    [PunRPC(HostOnly = true)]
    public void tellBones(bool setBones)
    {
        bones = setBones;
        GameUI.updateBones();
    }

    /// <summary>The whole state from a load: a fresh breath and stamina, alive.</summary>
    [PunRPC(HostOnly = true)]
    public void tellAllLife(int setHealth, int setFood, int setWater, int setSickness, bool setBleeding, bool setBones)
    {
        health = Math.Clamp(setHealth, 0, Full);
        food = Math.Clamp(setFood, 0, Full);
        water = Math.Clamp(setWater, 0, Full);
        sickness = Math.Clamp(setSickness, 0, Full);
        bleeding = setBleeding;
        bones = setBones;
        oxygen = Full;
        stamina = Full;
        dead = false;
        death = "";
        GameUI.updateHealth();
        GameUI.updateFood();
        GameUI.updateWater();
        GameUI.updateSickness();
        GameUI.updateBleeding();
        GameUI.updateBones();
        GameUI.updateDead();
        GameUI.updateStamina();
        GameUI.updateOxygen();
    }

    // ---- Direct host operations ----------------------------------------------------------------

    /// <summary>Host: takes health with the text of who or what did it; below 1 the player dies, above 20 it starts bleeding.</summary>
    public void damage(int amount, string killer)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        if (amount > 3 && OwnerIsHere) Flash();
        health = Math.Min(Full, health - amount);
        death = killer ?? "";
        if (health < 1)
        {
            health = 0;
            die();
        }
        syncHealth();
        if (amount > 20)
        {
            bleeding = true;
            startedBleeding = Now;
            syncBleeding();
        }
        lastHealthy = Now;
    }

    public void starve(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        food = Math.Clamp(food - amount, 0, Full);
        syncFood();
    }

    public void dehydrate(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        water = Math.Clamp(water - amount, 0, Full);
        syncWater();
    }

    /// <summary>Host: makes the player ill; Immunity takes off up to half.</summary>
    public void infect(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        int taken = (int)((1f - 0.5f * immunity) * amount);
        sickness = Math.Clamp(sickness - taken, 0, Full);
        syncSickness();
    }

    /// <summary>Host: takes breath; a negative amount gives it back.</summary>
    public void holdBreathe(int amount)
    {
        if (!MyNetwork.IsMasterClient || amount == 0) return;
        oxygen = Math.Clamp(oxygen - amount, 0, Full);
        syncOxygen();
    }

    /// <summary>Host: breaks a bone, with a crack everyone near hears.</summary>
    public void startBones()
    {
        if (!MyNetwork.IsMasterClient || bones) return;
        bones = true;
        startedBones = Now;
        syncBones();
        NetworkSounds.askSound("Sounds/Life/bones", Transform.Position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
    }

    /// <summary>The owner's own fall: the host breaks the bone at once, a client asks it.</summary>
    public void sendBones()
    {
        if (MyNetwork.IsMasterClient) startBones();
        else View?.RPC(nameof(startBones), RpcTarget.MasterClient);
    }

    /// <summary>A broken bone reported by the player's own device; anyone else's report is dropped.</summary>
    [PunRPC]
    public void startBones(PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != OwnerConnection)
        {
            Log.Warning("Dropped a broken bone from connection " + info.Sender + " for another player.");
            return;
        }
        startBones();
    }

    // ---- Buffered host operations --------------------------------------------------------------

    /// <summary>Host: food that arrives one point at a time; hunger waits meanwhile.</summary>
    public void eat(int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        bufferEat += Math.Max(0, amount);
        lastStarve = lastFoodDamage = Now;
    }

    public void drink(int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        bufferDrink += Math.Max(0, amount);
        lastDehydrate = lastWaterDamage = Now;
    }

    public void disinfect(int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        bufferSick += Math.Max(0, amount);
        lastSickDamage = Now;
    }

    /// <summary>Host: health that arrives one point at a time, and optionally the bleeding stopped or the bone set.</summary>
    public void heal(int amount, bool bleed, bool bone)
    {
        if (!MyNetwork.IsMasterClient || (amount == 0 && !bleed && !bone)) return;
        bufferHealth += Math.Max(0, amount);
        if (bleeding && bleed)
        {
            bleeding = false;
            startedBleeding = Never;
            syncBleeding();
        }
        if (bones && bone)
        {
            bones = false;
            startedBones = Never;
            syncBones();
        }
        lastBleed = Now;
    }

    // ---- Owner operations ------------------------------------------------------------------------

    /// <summary>Owner: spends stamina; it starts coming back 5 s after the last spend.</summary>
    public void exhaust(int amount)
    {
        if (amount == 0) return;
        lastStamina = Now;
        stamina = Math.Clamp(stamina - amount, 0, Full);
        GameUI.updateStamina();
    }

    /// <summary>Owner: stamina that arrives one point at a time.</summary>
    public void rest(int amount) => bufferEnergy += Math.Max(0, amount);
}
