using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.UI;
using Tarnvel.MobileController;

namespace Tarnvel;

/// <summary>
/// The fixed visibility rule of one kind of on-screen control (<see cref="InputType"/>), run every
/// physics step: a control shows when its situation holds and, for most kinds, whenever the controls
/// layout is being edited. The hot-bar kind also shows the picture of its slot.
/// </summary>
public class InputPattern : Behaviour
{
    public CanvasGroup? canvasGroup;

    /// <summary>Not read by any rule.</summary>
    public bool state;

    public InputType type;

    /// <summary>The hot-bar control's item picture, its slot (the name "1" is slot 0) and the item last shown (-2 none yet).</summary>
    public Image? itemImage;
    public int index;
    public int previousItem = -2;

    private bool itemsReady;

    protected override void Awake() => canvasGroup ??= GetComponent<CanvasGroup>();

    /// <summary>The situation every rule reads, taken once per step.</summary>
    public readonly struct Situation
    {
        public bool Playing { get; init; }
        public bool Editing { get; init; }
        public bool InVehicle { get; init; }
        public bool Driving { get; init; }
        public bool Gun { get; init; }
        public bool EmptyHanded { get; init; }
        public bool Aiming { get; init; }
        public int Stance { get; init; }
        public int Stamina { get; init; }
        public bool Chatting { get; init; }
        public bool Inventory { get; init; }
        public bool NightVision { get; init; }
        public float InputY { get; init; }
        public float StickY { get; init; }
        public bool Mobile { get; init; }
        public bool FixedSprinting { get; init; }

        public static Situation Now => new()
        {
            Playing = ScreenBroker.lockCursor,
            Editing = KeysUI.state,
            InVehicle = Movement.vehicle is not null,
            Driving = Movement.isDriving,
            Gun = Equipment.id != -1 && ItemType.getType(Equipment.id) == 7,
            EmptyHanded = Equipment.id == -1,
            Aiming = Tarnvel.Gun.aiming,
            Stance = Tarnvel.Stance.state,
            Stamina = Player.life is { } life && life ? life.stamina : 100,
            Chatting = NetworkChat.chatting,
            Inventory = InventoryUI.state,
            NightVision = Player.clothes is { } clothes && clothes && ArmorStats.GetNVG(clothes.hat),
            InputY = Movement.input_y,
            StickY = FloatingJoyStick.Instance is { } stick && stick ? stick.GetHorizontalAndVerticalNotNormalized().Y : 0f,
            Mobile = Device.IsMobile,
            FixedSprinting = Movement.isFixedSprinting,
        };
    }

    /// <summary>Whether a control of this kind shows in the situation; null for the kind left as authored.</summary>
    public static bool? Shown(InputType type, in Situation s)
    {
        bool play = s.Playing, edit = s.Editing;
        return type switch
        {
            InputType.fire or InputType.server or InputType.aim => play || edit,
            InputType.qe or InputType.crouch or InputType.prone or InputType.jump => (play && !s.InVehicle) || edit,
            InputType.items => (play && !s.Driving) || edit,
            InputType.vehicle => (play && s.InVehicle) || edit,
            InputType.chat => play || edit || s.Chatting,
            InputType.emote => (play && s.EmptyHanded && !s.InVehicle) || edit,
            InputType.backpack => play || edit || s.Inventory,
            InputType.reload or InputType.attachment or InputType.knife => (play && s.Gun) || edit,
            InputType.menu => null,
            InputType.flashlight => (play && s.NightVision) || edit,
            InputType.joystick => play && !s.InVehicle,
            InputType.touchscreen => play,
            InputType.driver => (play && s.Driving) || edit,
            InputType.firemode => ((play || s.Inventory) && s.Gun) || edit,
            InputType.run => (play && !s.InVehicle && s.InputY > 0.75f && s.Mobile && s.StickY > 2f && !s.FixedSprinting) || edit,
            _ => edit,
        };
    }

    /// <summary>The alpha a shown control of this kind takes (half while its state is on); 1 for kinds without one.</summary>
    public static float ShownAlpha(InputType type, in Situation s) => type switch
    {
        InputType.aim => s.Aiming ? 0.5f : 1f,
        InputType.crouch => s.Stance == 1 ? 0.5f : 1f,
        InputType.prone => s.Stance == 2 ? 0.5f : 1f,
        InputType.jump => s.Stamina < 10 ? 0.5f : 1f,
        _ => 1f,
    };

    protected override void FixedUpdate() => Step(Situation.Now);

    public void Step(in Situation s)
    {
        if (type == InputType.items && !ItemsStep(s)) return;
        if (Shown(type, s) is not { } on) return;
        canvasGroup.State(on);
        if (on && canvasGroup is { } group && group) group.Alpha = ShownAlpha(type, s);
    }

    /// <summary>The hot-bar picture; false when the slot lies beyond the grid and the control was hidden.</summary>
    private bool ItemsStep(in Situation s)
    {
        if (!itemsReady)
        {
            itemsReady = true;
            Image[] images = GetComponentsInChildren<Image>(true);
            itemImage = images.Length > 1 ? images[1] : null;
            index = int.TryParse(GameObject.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n - 1 : -1;
            previousItem = -2;
        }
        if (Player.inventory is not { } inventory || !inventory)
        {
            SetPicture(false);
            return true;
        }
        if (index >= 0 && index < inventory.width)
        {
            int id = inventory.getItem(index, 0).id;
            if (id == previousItem)
            {
                SetPicture(id != -1);
            }
            else
            {
                previousItem = id;
                if (id == -1) SetPicture(false);
                else if (itemImage is { } picture && picture)
                {
                    picture.Enabled = true;
                    picture.Sprite = Resources.Load<Sprite>("textures/items/" + id.ToString(CultureInfo.InvariantCulture));
                }
            }
            return true;
        }
        SetPicture(false);
        if (s.Editing) return true;
        canvasGroup.State(false);
        return false;
    }

    private void SetPicture(bool on)
    {
        if (itemImage is { } picture && picture && picture.Enabled != on) picture.Enabled = on;
    }
}
