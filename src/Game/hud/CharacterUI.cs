using System.Numerics;
using Corvanth.Engine;
using Corvanth.Engine.UI;

namespace Tarnvel;

/// <summary>
/// The character screen beside the grid: a live preview of the local player's body, drawn by its own
/// camera into a texture and dressed in what the player wears and holds; the name with the clan tag,
/// the reputation icon and a rotation slider. Pressing a limb of the preview takes that garment off;
/// pressing it while dragging clothing of the matching kind wears it. One screen per process, all
/// state static; the preview lives in the game scene and only draws while the screen is open.
/// </summary>
public static class CharacterUI
{
    public const string InspectTemplate = "Prefabs/Game/inspect";

    /// <summary>Where the preview stands, out of sight below the level.</summary>
    public static readonly Vector3 InspectPosition = new(0f, -24f, 0f);

    public const string RotationKey = "igRot";
    public const float DefaultRotation = 0.2f;

    /// <summary>How far a press on the preview reaches from its camera.</summary>
    public const float PressReach = 8f;

    /// <summary>The size of the preview texture, the view's aspect.</summary>
    public const int TextureWidth = 448, TextureHeight = 560;

    public static bool state;
    public static PendrovaPanel? box;
    public static RawImage? view;
    public static Slider? sliderRotation;
    public static Image? repIcon;
    public static Text? nameLabel;
    public static GameObject? inspect;
    public static Camera? inspectCamera;
    public static GameObject? inspectLight;
    public static RenderTexture? texture;
    public static RaycastHit hit;
    public static float rotation;

    /// <summary>The preview's body.</summary>
    public static Character? character;

    /// <summary>The pose clip the preview plays now.</summary>
    public static string pose = "";

    /// <summary>Built once by the inventory screen: finds the panel, places the preview and dresses it.</summary>
    public static void Build()
    {
        state = false;
        box = PendrovaManager.GetPanel("Character_Panel");
        box?.ManualInitialization();
        box?.GameObject.SetActive(false);
        PlaceInspect();
        view = MenuControls.Find<RawImage>(box, "Character_View");
        // A garment dragged onto the body is worn, as a tap there with it picked up wears it.
        InventoryDrop.On(view?.GameObject, UsedCharacter);
        if (view is not null) view.Texture = texture;
        nameLabel = MenuControls.Find<Text>(box, "Name_Label");
        if (nameLabel is not null)
        {
            // Names are shown as typed, tags and all.
            nameLabel.RichTextEnabled = false;
            nameLabel.Value = NameText(PlayerSettings.user, PlayerSettings.nickname, PlayerSettings.friendHash);
        }
        repIcon = MenuControls.Find<Image>(box, "Rep_Image");
        sliderRotation = MenuControls.Find<Slider>(box, "Rotation_Slider");
        float stored = Preferences.HasKey(RotationKey) ? Preferences.GetFloat(RotationKey, DefaultRotation) : DefaultRotation;
        if (sliderRotation is not null)
        {
            sliderRotation.OnValueChanged.RemoveAllListeners();
            sliderRotation.OnValueChanged.AddListener(usedRotation);
            sliderRotation.SetValueWithoutNotify(stored);
        }
        usedRotation(stored);
        updateItems();
        state = false;
        if (inspectCamera is not null) inspectCamera.Enabled = false;
        inspectLight?.SetActive(false);
    }

    private static void PlaceInspect()
    {
        if (inspect is not null && inspect) return;
        inspect = null;
        inspectCamera = null;
        inspectLight = null;
        character = null;
        GameObject? template = Resources.Load<GameObject>(InspectTemplate);
        if (template is null)
        {
            Log.Error("The character preview '" + InspectTemplate + "' is missing: the character screen shows no body.");
            return;
        }
        inspect = EngineObject.Instantiate(template);
        inspect.Name = "inspect";
        inspect.Transform.Position = InspectPosition;
        inspect.Transform.Rotation = Quaternion.Identity;
        inspectCamera = inspect.Transform.Find("camera")?.GameObject.GetComponent<Camera>();
        inspectLight = inspect.Transform.Find("light")?.GameObject;
        character = inspect.Transform.Find("character")?.GameObject.GetComponent<Character>();
        if (inspectCamera is not null)
        {
            texture = inspectCamera.TargetTexture ??= new RenderTexture(TextureWidth, TextureHeight);
        }
    }

    /// <summary>The name, with the clan tag in brackets for a player in a clan.</summary>
    public static string NameText(string user, string nickname, string friendHash) =>
        !string.IsNullOrEmpty(friendHash) && !string.IsNullOrEmpty(nickname) ? user + " [" + nickname + "]" : user;

    /// <summary>Forgets the screen's widgets when the HUD goes; the preview goes with the game scene.</summary>
    public static void Forget()
    {
        state = false;
        box = null;
        view = null;
        sliderRotation = null;
        repIcon = null;
        nameLabel = null;
        inspect = null;
        inspectCamera = null;
        inspectLight = null;
        character = null;
        texture = null;
        pose = "";
    }

    public static void open()
    {
        if (inspectCamera is not null && inspectCamera) inspectCamera.Enabled = true;
        if (inspectLight is not null && inspectLight) inspectLight.SetActive(true);
        state = true;
        box?.GameObject.SetActive(true);
        box?.Show();
        NetworkUser? user = NetworkUserList.getUserFromPlayer(MyNetwork.LocalPlayer);
        repIcon.SetImage(Reputation.getIcon(user?.reputation ?? 0));
        updateItems();
    }

    public static void close()
    {
        state = false;
        box?.Hide();
        if (inspectCamera is not null && inspectCamera) inspectCamera.Enabled = false;
        if (inspectLight is not null && inspectLight) inspectLight.SetActive(false);
    }

    /// <summary>Stores the slider's value and turns the preview: 0 shows it at 20 degrees, 1 a full turn on.</summary>
    public static void usedRotation(float value)
    {
        Preferences.SetFloat(RotationKey, value);
        rotation = value * 360f;
        if (character is not null && character) character.Transform.LocalRotation = Quaternions.Euler(0f, 20f - rotation, 0f);
    }

    /// <summary>Dresses and poses the preview from the local player's look, clothing and held item.</summary>
    public static void updateItems()
    {
        if (Player.clothes is not { } worn || !worn) return;
        if (character is null || !character) return;
        character.face = PlayerSettings.face;
        character.hair = PlayerSettings.hair;
        character.skinColor = PlayerSettings.skinColor;
        character.hairColor = PlayerSettings.hairColor;
        character.arm = PlayerSettings.arm;
        character.shirt = worn.shirt;
        character.pants = worn.pants;
        character.hat = worn.hat;
        character.backpack = worn.backpack;
        character.vest = worn.vest;
        character.item = worn.item;
        character.state = HeldState();
        pose = PoseFor(character.item);
        if (character.GetComponent<Animation>() is { } clips) clips.Play(pose);
        character.wear();
    }

    /// <summary>The state of the item in hand, empty when nothing is held or its slot is gone.</summary>
    private static string HeldState()
    {
        if (Equipment.id == -1 || Player.inventory is not { } grid || !grid || grid.items is null) return "";
        Point2 held = Equipment.equipped;
        return grid.Inside(held.x, held.y) ? grid.items[held.x, held.y].state ?? "" : "";
    }

    /// <summary>The preview's standing pose for the held item; the id tests come before the gun test.</summary>
    public static string PoseFor(int item)
    {
        if (item is 7004 or 7014) return "standFriendlyBow";
        if (item == -1) return "standIdleBasic";
        if (ItemType.getType(item) == (int)EItemType.gun) return "standFriendlyGun";
        if (item is 8008 or 8001) return "standIdleFlashlight";
        return "standIdleItem";
    }

    /// <summary>A press of the primary pointer while the screen is open: the limb under it, through the preview's camera.</summary>
    public static void UsedCharacter()
    {
        if (view is null || !view || inspectCamera is null || !inspectCamera) return;
        var rect = (RectTransform)view.Transform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, InputBroker.mousePosition, null, out Vector2 local)) return;
        Rect area = rect.Rect;
        if (area.Width <= 0f || area.Height <= 0f) return;
        float u = (local.X - area.XMin) / area.Width;
        float v = (local.Y - area.YMin) / area.Height;
        if (u is < 0f or > 1f || v is < 0f or > 1f) return;
        Ray ray = inspectCamera.ViewportPointToRay(new Vector2(u, v));
        if (Physics.Raycast(ray, out hit, PressReach, -1)) HandleHit(hit);
        InventoryUI.updateItems();
    }

    /// <summary>Acts on the body part hit: takes its garment off, or wears the dragged piece of its kind.</summary>
    public static void HandleHit(RaycastHit press)
    {
        if (press.Collider is not { } collider || !collider) return;
        int limb = OwnerFinder.getLimb(collider.GameObject);
        // The torso's halves are told apart from the hit box's own centre: measured in the world, the
        // preview's place below the level would decide every press the same way.
        Vector3 p = press.Point - collider.Bounds.Center;
        Vector3 up = collider.Transform.Up;
        HandleLimb(limb, p, up);
    }

    /// <summary>The table of limbs: legs the pants, arms the shirt, the head the hat, the torso (or a piece without a hit box) the vest, backpack or shirt.</summary>
    public static void HandleLimb(int limb, Vector3 p, Vector3 up)
    {
        if (Player.clothes is not { } worn || !worn) return;
        int dragged = DraggedId();
        int type = dragged == -1 ? -1 : ItemType.getType(dragged);
        switch ((ELimb)limb)
        {
            case ELimb.LowerLeg or ELimb.Leg:
                if (type == (int)EItemType.pants) Wear(dragged, worn.changePants);
                else worn.changePants(-1);
                break;
            case ELimb.LowerArm or ELimb.Arm:
                if (type == (int)EItemType.shirt) Wear(dragged, worn.changeShirt);
                else worn.changeShirt(-1);
                break;
            case ELimb.Head:
                if (type == (int)EItemType.hat) Wear(dragged, worn.changeHat);
                else worn.changeHat(-1);
                break;
            default:
                if (dragged == -1) TakeOffTorso(worn, p, up);
                else if (type == (int)EItemType.vest) Wear(dragged, worn.changeVest);
                else if (type == (int)EItemType.backpack) Wear(dragged, worn.changeBackpack);
                else if (type == (int)EItemType.shirt) Wear(dragged, worn.changeShirt);
                break;
        }
    }

    /// <summary>Which garment a press on the torso takes off: the vest on one side of the hit box's middle, the backpack on the other, else the shirt.</summary>
    public static int TorsoGarment(Vector3 p, Vector3 up, bool vest, bool backpack)
    {
        float a = (p + up).Length(), b = (p - up).Length();
        if (a < b && vest) return (int)EItemType.vest;
        if (a > b && backpack) return (int)EItemType.backpack;
        return (int)EItemType.shirt;
    }

    private static void TakeOffTorso(Clothes worn, Vector3 p, Vector3 up)
    {
        switch (TorsoGarment(p, up, worn.vest != -1, worn.backpack != -1))
        {
            case (int)EItemType.vest: worn.changeVest(-1); break;
            case (int)EItemType.backpack: worn.changeBackpack(-1); break;
            default: worn.changeShirt(-1); break;
        }
    }

    /// <summary>The item in the dragged slot, -1 when nothing is dragged.</summary>
    private static int DraggedId()
    {
        Point2 from = InventoryUI.dragging;
        if (from == Point2.NONE || !InventoryUI.IsCell(from) || Player.inventory is not { } grid) return -1;
        return grid.getItem(from.x, from.y).id;
    }

    /// <summary>
    /// Wears the dragged piece. The host's clothing takes the piece out of the grid itself when it
    /// accepts it, so the slot is not spent here as well (that would lose the piece).
    /// </summary>
    private static void Wear(int id, Action<int> change)
    {
        if (InventoryUI.dragging == Equipment.equipped) Equipment.dequip();
        change(id);
        InventoryUI.dragging = Point2.NONE;
        InventoryUI.drag?.SetActive(false);
    }

    /// <summary>A press within 25 pixels of a point on each axis.</summary>
    public static bool click(float x, float y, float z, float px, float py) => MathF.Abs(x - px) < 25f && MathF.Abs(y - py) < 25f;
}
