using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// What the local player looks at within reach (one per process, on the view): the hint line
/// with its icon, a highlight on the object, the interact key, another player's name with clan
/// and reputation icon, the seat hint in a vehicle, and closing an open crate or note window when
/// the player walks away from it.
/// </summary>
public class Interact : UpdateBehaviour
{
    public const float Reach = 3f;
    public const float WalkAway = 4f;
    public const double RayInterval = 0.1;
    public const string FocusChild = "focus";
    public const string GoodMaterial = "Materials/Help/goodInteract";
    public const string BadMaterial = "Materials/Help/badInteract";
    public const string SeatHint = "Exit - Seats [F1-6]";

    /// <summary>The placed object whose crate or note window is open, or none.</summary>
    public static GameObject? edit;

    /// <summary>The node the HUD hint points at.</summary>
    public static Transform? focus;

    /// <summary>The highlighted renderer and its own material, put back when the highlight moves.</summary>
    public static Renderer? focusMachine;
    public static Material? materialMachine;

    /// <summary>What the interact key triggers.</summary>
    public static Interactable? interactable;

    /// <summary>The held item's status hint and icon, shown whenever no look-at hint applies.</summary>
    public static string hint = "";
    public static string icon = "";

    /// <summary>The last look ray hit.</summary>
    public static RaycastHit hit;

    /// <summary>
    /// A loose item in reach that the look ray only just misses (within <see cref="AssistRadius"/> of
    /// it, nothing in between): it is the target when the ray meets nothing to use, so a small item
    /// on the floor is taken without aiming at it to the centimetre.
    /// </summary>
    public static Item? assisted;

    /// <summary>How far from the look line a loose item in reach still counts as looked at, in metres.</summary>
    public const float AssistRadius = 0.35f;

    /// <summary>The held building hammer reports a structure in front of it (its menu is offered); the hammer sets it.</summary>
    public static Func<bool>? hammerStructure;

    public double lastUpdate;
    public Ray rayInfo;

    /// <summary>A crate's or note's trigger: opens its window and remembers it for the walk-away rule.</summary>
    public static void interact(GameObject model)
    {
        edit = model;
        GameUI.interacting = true;
        InventoryUI.openInteract();
    }

    /// <summary>Drops the look-at target and highlight and shows the held item's hint (or none).</summary>
    public static void ClearHint()
    {
        Unhighlight();
        focus = null;
        interactable = null;
        GameUI.setHint(hint, null, icon);
    }

    /// <summary>Puts the highlighted renderer's own material back.</summary>
    private static void Unhighlight()
    {
        if (focusMachine is { } r && r && materialMachine is not null) r.SharedMaterial = materialMachine;
        focusMachine = null;
        materialMachine = null;
    }

    public override void DoStart()
    {
        focus = null;
        focusMachine = null;
        hint = "";
        lastUpdate = 0;
        hit = default;
        assisted = null;
    }

    public override void DoUpdate()
    {
        if (Movement.vehicle is not { } seated || !seated) LookRay();

        if (edit is { } open && (!open || Player.modelTransform is not { } me || Vector3.Distance(open.Transform.Position, me.Position) > WalkAway))
        {
            GameUI.interacting = false;
            edit = null;
            if (InteractUI.state) InventoryUI.close();
        }

        bool keyUsable = InputBroker.GetKeyDown(InputSettings.interactKey) && Player.life is not { dead: true } && ScreenBroker.lockCursor;
        if (Movement.vehicle is { } vehicle && vehicle)
        {
            ClearHint();
            GameUI.setHint(SeatHint, null, "");
            if (keyUsable) vehicle.trigger();
            return;
        }

        Collider? collider = hit.Collider is { } c && c ? c : null;
        if (hammerStructure?.Invoke() == true)
        {
            GameUI.setHint(Texts.Loc("HAMMER_MENU"), null, "Textures/Icons/craft");
        }
        else if ((collider is null || collider.GameObject.GetComponent<Interactable>() is null) && assisted is { } near && near && !near.alreadyPicked)
        {
            Unhighlight();
            interactable = near;
            focus = near.Transform;
            GameUI.setHint(near.hint(), near.GameObject, near.icon());
        }
        else if (collider is null)
        {
            ClearHint();
        }
        else if (collider.CompareTag(Player.EnemyTag))
        {
            interactable = collider.GameObject.GetComponent<Interactable>();
            Interactable? keep = interactable;
            ClearHint();
            interactable = keep;
            ShowPlayer(collider);
        }
        else if (collider.GameObject.GetComponent<Interactable>() is { } target)
        {
            interactable = target;
            string h = target.hint();
            Highlight(collider, target, h.Length == 0);
            if (h.Length > 0)
            {
                focus = collider.Transform.Find(FocusChild) ?? collider.Transform;
                GameUI.setHint(h, focus.GameObject, target.icon());
            }
        }
        else
        {
            ClearHint();
        }

        if (keyUsable && interactable is { } use && use)
        {
            use.trigger();
            interactable = null;
        }
    }

    /// <summary>At most every 0.1 s: the nearest interactable thing within reach straight ahead; between rays the last hit stands.</summary>
    private void LookRay()
    {
        if (UpdateManager.timeSinceStartup < lastUpdate) return;
        lastUpdate = UpdateManager.timeSinceStartup + RayInterval;
        Vector3 forward = Transform.Forward;
        rayInfo = new Ray(Transform.Position, forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.UnitZ);
        bool struck = MyPhysics.RaycastClosest(rayInfo, out hit, Reach, RayMasks.INTERACTABLE, QueryTriggerInteraction.UseGlobal);
        assisted = NearestListedItem(rayInfo, struck && hit.Collider is { } c && c ? hit.Distance : Reach);
    }

    /// <summary>
    /// The item of the nearby list (in reach and in sight, Item's own check) whose middle lies closest
    /// to the look line, within <see cref="AssistRadius"/> and not beyond what the line meets first.
    /// </summary>
    private static Item? NearestListedItem(Ray ray, float limit)
    {
        Item? best = null;
        float bestMiss = AssistRadius;
        List<Item> listed = ItemsScroll.items;
        for (int i = 0; i < listed.Count; i++)
        {
            Item item = listed[i];
            if (item is null || !item) continue;
            Vector3 middle = item.GameObject.GetComponent<Collider>() is { } box && box ? box.Bounds.Center : item.Transform.Position;
            Vector3 to = middle - ray.Origin;
            float along = Vector3.Dot(to, ray.Direction);
            if (along <= 0f || along > limit + AssistRadius) continue;
            float miss = (to - ray.Direction * along).Length();
            if (miss >= bestMiss) continue;
            bestMiss = miss;
            best = item;
        }
        return best;
    }

    /// <summary>The name of the player under the crosshair, with its clan in brackets, and its reputation icon.</summary>
    private static void ShowPlayer(Collider collider)
    {
        NetworkUser? owner = OwnerFinder.getOwner(collider.GameObject)?.GetComponent<Player>()?.owner;
        if (owner is null) return;
        GameUI.setHint(PlayerHint(owner.name, owner.friend, owner.nickname), null, Reputation.getIcon(owner.reputation));
    }

    /// <summary>"name", or "name [clan]" for a player in a clan.</summary>
    public static string PlayerHint(string name, string clanId, string clanName) =>
        PlayerSettings.HasClan(clanId, clanName) ? name + " [" + clanName + "]" : name;

    /// <summary>
    /// Highlights the looked-at object once (not a dropped item): its own material is kept and the
    /// renderer gets the good or bad highlight with the own material's texture and colour.
    /// </summary>
    private static void Highlight(Collider collider, Interactable target, bool bad)
    {
        bool same = focusMachine is { } current && current && current.GameObject == collider.GameObject;
        if (same || target is Item) return;
        if (focusMachine is { } old && old && materialMachine is not null) old.SharedMaterial = materialMachine;
        focusMachine = collider.GameObject.GetComponent<Renderer>();
        materialMachine = null;
        if (focusMachine is not { } renderer || !renderer)
        {
            focusMachine = null;
            return;
        }
        materialMachine = renderer.SharedMaterial;
        Material? help = Resources.Load<Material>(bad ? BadMaterial : GoodMaterial);
        if (help is null) return;
        help.MainTexture = materialMachine.MainTexture;
        help.Color = materialMachine.Color;
        renderer.SharedMaterial = help;
    }
}
