using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The player's hands. On the local player it takes an inventory cell's item in hand (its view model
/// on the arms and its held-item behaviour on the player), drives it from the keys, puts it away, and
/// swings the fists when nothing is held. On the host it keeps, per player, a copy of the held-item
/// behaviour that answers that player's item requests, and applies fist hits.
/// </summary>
public partial class Equipment : Behaviour, IViewContainer
{
    /// <summary>Seconds that must pass between two choices of a cell.</summary>
    public const float EquipGate = 0.5f;

    /// <summary>Number keys 1 to 6 choose the hot bar's cells (0, 0) to (5, 0).</summary>
    private static readonly KeyCode[] HotBarKeys = [KeyCode.Alpha1, KeyCode.Alpha2, KeyCode.Alpha3, KeyCode.Alpha4, KeyCode.Alpha5, KeyCode.Alpha6];

    /// <summary>The inventory cell whose item is in hand; <see cref="Point2.NONE"/> with empty hands.</summary>
    public static Point2 equipped = Point2.NONE;

    /// <summary>The held item's id; -1 with empty hands.</summary>
    public static int id = -1;

    public static Useable? useable;
    public static GameObject? model;
    public static bool busy;
    public static bool setup = true;
    public static bool ticking;
    public static bool ready;
    public static float lastEquip = float.MinValue;
    public static bool swung;
    public static RaycastHit hit;

    // The fire key went down and up within one frame: the held item lets go after its next step.
    private static bool stopAfterTick;

    /// <summary>Raised with the id when an item is ready in hand, with -1 when the hands are emptied.</summary>
    public static event Action<int>? onItemSwap;

    /// <summary>The current swing is with the right fist.</summary>
    public bool right;

    /// <summary>Host: this player's copy of the held-item behaviour.</summary>
    [NonSerialized] public Useable? serverUseable;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    private bool Mine => LocalView is { IsMine: true };

    private static float Now => Time.RealtimeSinceStartup;

    private static bool LocalDead => Player.life is { dead: true };

    public void DoStart()
    {
        if (!Mine) return;
        equipped = Point2.NONE;
        id = -1;
        useable = null;
        model = null;
        busy = false;
        setup = true;
        ticking = false;
        lastEquip = float.MinValue;
        ready = true;
        swung = false;
    }

    /// <summary>Chooses an inventory cell: the cell already in hand, or x below 0, empties the hands.</summary>
    public static void equip(int x, int y)
    {
        if (LocalDead || busy || !setup || Now - lastEquip < EquipGate) return;
        if (Movement.isSwimming || Movement.isClimbing || Movement.isDriving) return;
        lastEquip = Now;
        if (x < 0 || (x == equipped.x && y == equipped.y))
        {
            dequip();
            return;
        }
        Inventory? inventory = Player.inventory;
        if (inventory is null || y < 0 || x >= inventory.width || y >= inventory.height)
        {
            dequip();
            return;
        }
        ClientItem cell = inventory.getItem(x, y);
        if (cell.id == -1 || !ItemEquipable.getEquipable(cell.id))
        {
            dequip();
            return;
        }
        dequip();
        GameObject? template = ItemsLoader.GetItem(cell.id)?.viewmodel;
        if (template?.GetComponent<Useable>() is not { } templateUseable) return;

        equipped = new Point2(x, y);
        id = cell.id;
        Player.clothes?.changeItem(id, cell.state);

        GameObject instance = Instantiate(template);
        instance.Name = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        instance.SetActive(true);
        bool left = templateUseable.data is { leftHand: true };
        Transform? arms = Viewmodel.model is { } animator && animator ? animator.Transform : null;
        Transform? hand = arms?.Find("skeleton")?.Find(left ? "leftLower" : "rightLower")?.Find(left ? "leftHand" : "rightHand");
        instance.Transform.SetParent(hand ?? arms, false);
        instance.Transform.LocalPosition = Vector3.Zero;
        instance.Transform.LocalRotation = Quaternion.Identity;
        instance.Transform.LocalScale = Vector3.One;
        model = instance;

        if (Player.model is { } avatar && avatar)
        {
            useable = CopyUseable(templateUseable, avatar.GameObject);
            DestroyImmediate(instance.GetComponent<Useable>()!);
        }
        if (useable?.data is { } data && Viewmodel.model is { } arm)
        {
            foreach (AnimationData clip in data.animations) arm.AddClip(clip, clip.dataName);
        }
        setup = false;
        ready = false;
        if (instance.Transform.Find("model")?.GameObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = false;
        if (!MyNetwork.IsMasterClient) Player.model?.equipmentLocal?.LocalView?.RPC(nameof(equipServer), RpcTarget.MasterClient, x, y, id);
    }

    /// <summary>Empties the hands.</summary>
    public static void dequip()
    {
        ticking = false;
        stopAfterTick = false;
        if (useable is not null)
        {
            if (useable) useable.dequip();
            if (Viewmodel.model is { } arm && arm)
            {
                foreach (string clip in ItemAnimations.getAnimations(id)) arm.RemoveClip(clip);
            }
            if (useable) DestroyImmediate(useable);
            useable = null;
        }
        if (model is not null && model) DestroyImmediate(model);
        model = null;
        bool wasHolding = id != -1 || equipped.x != -1;
        equipped = Point2.NONE;
        busy = false;
        setup = true;
        id = -1;
        if (wasHolding)
        {
            Player.clothes?.changeItem(-1, "");
            if (!MyNetwork.IsMasterClient) Player.model?.equipmentLocal?.LocalView?.RPC(nameof(equipServer), RpcTarget.MasterClient, -1, -1, -1);
        }
        Viewmodel.playID = "";
        onItemSwap?.Invoke(-1);
        swung = false;
    }

    /// <summary>Spends one of the held item.</summary>
    public static void use()
    {
        if (LocalDead || Player.inventory is not { } inventory) return;
        Point2 cell = equipped;
        if (ItemStackable.getStackable(id) && inventory.getItem(cell.x, cell.y).amount > 1)
        {
            inventory.sendUseItem(cell.x, cell.y);
            dequip();
            equip(cell.x, cell.y);
            return;
        }
        inventory.sendUseItem(cell.x, cell.y);
        dequip();
    }

    /// <summary>Asks the host to delete the held item, then empties the hands.</summary>
    public static void delete()
    {
        if (LocalDead) return;
        Player.inventory?.sendDeleteItem(equipped.x, equipped.y);
        dequip();
    }

    /// <summary>Driven by the avatar every frame; acts on the owner's object only.</summary>
    public void DoUpdate()
    {
        if (!Mine) return;
        bool dead = LocalDead;
        if ((dead || Movement.isSwimming || Movement.isClimbing || Movement.isDriving) && id != -1) dequip();
        if (id != -1 && useable is not null)
        {
            if (!ready)
            {
                ready = true;
                if (model?.Transform.Find("model")?.GameObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = true;
                useable.equip();
                ticking = true;
                onItemSwap?.Invoke(id);
            }
            else if (ticking && setup)
            {
                useable.tick();
                if (stopAfterTick)
                {
                    stopAfterTick = false;
                    useable.stopPrimary();
                }
            }
            if (InputBroker.GetKeyDown(InputSettings.dropKey))
            {
                Point2 cell = equipped;
                dequip();
                SpawnItems.dropItem(cell.x, cell.y, InputBroker.GetKey(InputSettings.otherKey));
            }
            else if (InputBroker.GetKeyDown(InputSettings.itemKey))
            {
                dequip();
            }
        }
        if (!ScreenBroker.lockCursor || dead) return;
        if (!busy)
        {
            try
            {
                for (int i = 0; i < HotBarKeys.Length; i++)
                {
                    if (InputBroker.GetKeyDown(HotBarKeys[i])) equip(i, 0);
                }
            }
            catch (Exception e)
            {
                Log.Error("Something is wrong with equip!");
                Log.Exception(e);
            }
        }
        if (busy || !setup) return;
        if (id != -1 && useable is not null)
        {
            bool pressed = InputBroker.GetKeyDown(InputSettings.shootKey);
            if (pressed) useable.startPrimary();
            // A click let go within the frame it went down in (quick hands at a low frame rate) still
            // reaches the item's next step, which fires it; it is let go after that step.
            if (InputBroker.GetKeyUp(InputSettings.shootKey))
            {
                if (pressed) stopAfterTick = true;
                else useable.stopPrimary();
            }
            if (InputBroker.GetKeyDown(InputSettings.aimKey)) useable.startSecondary();
            if (InputBroker.GetKeyUp(InputSettings.aimKey)) useable.stopSecondary();
            return;
        }
        if (Movement.isSwimming || Movement.isClimbing || Movement.vehicle is not null || Stance.state == 2) return;
        if (InputBroker.GetKeyDown(InputSettings.shootKey) && !swung) StartSwing(false);
        else if (InputBroker.GetKeyDown(InputSettings.aimKey) && !swung) StartSwing(true);
    }

    /// <summary>A held-item behaviour of the template's own class on the player, with the template's data and statistics.</summary>
    private static Useable? CopyUseable(Useable template, GameObject player)
    {
        var copy = (Useable?)player.AddComponent(template.GetType());
        if (copy is null) return null;
        copy.data = template.data;
        copy.UseableStats = template.UseableStats;
        return copy;
    }
}
