using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// Every firearm and bow in hand. The holder's copy shows the gun and its attachments from the gun's
/// item state, aims, fires and asks the host for every change; the host's copy on the holder's player
/// object spends the rounds, applies the damage and writes the state (<c>Gun.Host</c>).
/// </summary>
public partial class Gun : Useable
{
    public const string ClickSound = "Sounds/General/firemode";
    public const string WeaponPanelName = "Weapon_Panel";
    public const string AttachmentPanelName = "Attachment_Panel";

    /// <summary>The held gun's panels, made once per process when a gun is first taken in hand.</summary>
    public const string PanelsTemplate = "ui/GunUI";

    /// <summary>The crossbow: its string's middle anchor is its own "string" node, not the hand.</summary>
    public const int Crossbow = 7007;

    [SerializeField] private GunStats? stats;

    /// <summary>Holds only GunStats; any other kind is stored as null.</summary>
    public override UseableStats? UseableStats
    {
        get => stats;
        set => stats = value as GunStats;
    }

    /// <summary>The local player aims down the sights.</summary>
    public static bool aiming;

    /// <summary>The sight in use draws its picture through the scope camera.</summary>
    public static bool dualrender;

    /// <summary>How far a shot's spread has grown; 0 when a gun is taken in hand, relaxing towards 1.</summary>
    public static float spread;

    /// <summary>Offset of the arms while aiming and of the laser's origin.</summary>
    public static Vector3 scopeOffset;

    /// <summary>The fitted sight's aim node, and the gun's own; the arms line them up with the camera.</summary>
    public static Transform? scopePoint, aimPoint;

    /// <summary>The one record every gun ray writes.</summary>
    public static RaycastHit hit;

    [NonSerialized] public bool sprinting, firing, reloading, cocking, cocked, attaching;
    [NonSerialized] public float lastShot = float.MinValue, lastReload = float.MinValue, lastCock = float.MinValue;

    /// <summary>Host: requests of the current loose-round shot counted so far.</summary>
    [NonSerialized] public int pelletCount;

    [NonSerialized] public float recoil_x = 1f, recoil_y = 1f, accuracy = 1f;

    [NonSerialized] public PendrovaPanel? infoBox, attachBox;
    [NonSerialized] public Text? ammoInfo, firemodeInfo;

    [NonSerialized] public int ammo = -1;
    [NonSerialized] public int capacity = -1;
    [NonSerialized] public int magazine, tactical, barrel, sight;
    [NonSerialized] public int firemode = -1;
    [NonSerialized] public bool on;
    [NonSerialized] public int firetype = -1;

    [NonSerialized] public GameObject? magazineModel, tacticalModel, barrelModel, sightModel;
    [NonSerialized] public Transform? magazinePoint, tacticalPoint, barrelPoint, sightPoint, ejectPoint;
    [NonSerialized] public GameObject? laser;
    [NonSerialized] public LineRenderer? line;
    [NonSerialized] public Transform? anchor_0, anchor_1, anchor_2;
    [NonSerialized] public GameObject? streak;
    [NonSerialized] public Vector3 flyFromPos, flyToPos;
    [NonSerialized] public float flyStart, flyTime;

    private Action? weaponClicked, attachClosed;
    private Action<int>? magazineChosen, tacticalChosen, barrelChosen, sightChosen;

    /// <summary>The held view model's "model" child, where the gun's nodes live.</summary>
    private static Transform? ModelRoot => Equipment.model is { } held && held ? held.Transform.Find("model") : null;

    private static Transform? Node(string name) => ModelRoot?.Find(name);

    public override void DoAwake() => RegisterUpdate();

    protected override void OnDestroy()
    {
        UnregisterUpdate();
        if (streak is not null && streak) Destroy(streak);
        if (laser is not null && laser) Destroy(laser);
    }

    public override void equip()
    {
        // Gun models point along +z; the hand's frame is the body's, so the gun turns as it does in a body's hand.
        if (Equipment.model is { } held && held) held.Transform.LocalEulerAngles = HandRotation;
        aimPoint = Node("aim");
        Viewmodel.offset_z = 0f;
        firetype = GunStats.getFiretype(Equipment.id);
        if (Node("string") is { } bowString)
        {
            line = bowString.GameObject.GetComponent<LineRenderer>();
            anchor_0 = bowString.Find("anchor_0");
            anchor_1 = bowString.Find("anchor_1");
            anchor_2 = Equipment.id == Crossbow ? bowString : RightHand();
        }
        aiming = false;
        spread = 0f;
        GameUI.cursor = false;
        GameUI.crosshair = true;
        EquipStep();
        FindPanels();
        infoBox?.Show();
        attach();
    }

    private static Transform? RightHand() =>
        Viewmodel.model is { } arms && arms ? arms.Transform.Find("skeleton")?.Find("rightLower")?.Find("rightHand") : null;

    /// <summary>The weapon and attachment panels, made from their template the first time any gun needs them.</summary>
    private void FindPanels()
    {
        if (PendrovaManager.GetPanel(WeaponPanelName) is null && Resources.Load<GameObject>(PanelsTemplate) is { } template)
        {
            GameObject panels = Instantiate(template);
            panels.Name = "GunUI";
            panels.SetActive(true);
        }
        if (infoBox is null)
        {
            infoBox = PendrovaManager.GetPanel(WeaponPanelName);
            if (infoBox is not null && infoBox.GetComponent<Button>() is { } mode)
            {
                weaponClicked ??= static () => InputBroker.SetKeyDown(InputSettings.firemodeKey);
                mode.OnClick.RemoveAllListeners();
                mode.OnClick.AddListener(weaponClicked);
            }
            ammoInfo = infoBox?.FindObject("Ammo_Text")?.GetComponent<Text>();
            firemodeInfo = infoBox?.FindObject("Firemode_Text")?.GetComponent<Text>();
        }
        attachBox = PendrovaManager.GetPanel(AttachmentPanelName);
        if (attachBox is null) return;
        if (attachBox.GetComponent<Button>() is { } close)
        {
            attachClosed ??= stopAttach;
            close.OnClick.RemoveAllListeners();
            close.OnClick.AddListener(attachClosed);
        }
        magazineChosen ??= usedMagazine;
        tacticalChosen ??= usedTactical;
        barrelChosen ??= usedBarrel;
        sightChosen ??= usedSight;
        buttonMagazine = Dropdown("Magazine_Button", magazineChosen);
        buttonTactical = Dropdown("Tactical_Button", tacticalChosen);
        buttonBarrel = Dropdown("Barrel_Button", barrelChosen);
        buttonSight = Dropdown("Sight_Button", sightChosen);
    }

    private MyDropdown? Dropdown(string name, Action<int> chosen)
    {
        MyDropdown? dropdown = attachBox?.FindObject(name)?.GetComponent<MyDropdown>();
        if (dropdown is null) return null;
        if (dropdown.Dropdown is { } element)
        {
            element.OnValueChanged.RemoveAllListeners();
            element.OnValueChanged.AddListener(chosen);
        }
        dropdown.GameObject.SetActive(false);
        return dropdown;
    }

    public override void dequip()
    {
        if (streak is not null && streak) Destroy(streak);
        streak = null;
        aiming = false;
        Viewmodel.aiming = false;
        Aimpoint.scopePoint = Aimpoint.aimPoint = null;
        GameUI.crosshair = false;
        GameUI.locked = false;
        GameUI.cursor = true;
        Look.fov = 0f;
        infoBox?.Hide();
        attachBox?.SetState(false);
        HideDropdowns();
        attachBox?.Hide();
        attaching = false;
        if (laser is not null && laser) Destroy(laser);
        laser = null;
        Interact.hint = "";
    }

    public override void startPrimary() => firing = true;

    public override void stopPrimary() => firing = false;

    public override void startSecondary()
    {
        if (aiming)
        {
            if (!InputSettings.aimToggle) return;
            aiming = false;
            GameUI.crosshair = true;
            return;
        }
        if (sprinting || reloading || cocking || attaching) return;
        aiming = true;
        GameUI.crosshair = false;
        if (firetype == 2) HeldSound("aim", 0.5f, 0.9f, 1.1f);
    }

    public override void stopSecondary()
    {
        if (InputSettings.aimToggle || !aiming) return;
        aiming = false;
        GameUI.crosshair = true;
    }

    /// <summary>One of the held item's own sounds ("aim", "reload", "cock", "shoot") at the gun; nothing without one.</summary>
    private void HeldSound(string key, float volume, float low, float high)
    {
        if (ItemsLoader.GetItem(Equipment.id)?.useableData?.GetAudioPath(key) is not { Length: > 0 } path) return;
        NetworkSounds.askSound(path, Transform.Position, volume, GameRandom.Range(low, high), 1f);
    }

    private void Click() => NetworkSounds.askSound(ClickSound, Transform.Position, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
}
