using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The holder's per-frame steps: keys, poses, the reload and cocking cycle, and the laser, string and arrow drawn every frame.</summary>
public partial class Gun
{
    /// <summary>The tactical key: switches a light, or thrusts a bayonet.</summary>
    public const KeyCode TacticalKey = KeyCode.F10;

    /// <summary>Metres the laser dot reaches.</summary>
    public const float LaserReach = 128f;

    public override void tick()
    {
        float dt = Time.DeltaTime;
        bool locked = ScreenBroker.lockCursor;
        TacticalStats? tacticalStats = TacticalStats.GetStats(tactical);
        if (InputBroker.GetKeyDown(TacticalKey) && Interact.focus is null && locked && tacticalStats is not null)
        {
            if (tacticalStats.light)
            {
                SendSetOn(!on);
                Click();
            }
            else if (tacticalStats.bayonet)
            {
                Thrust();
            }
        }
        Viewmodel.offset_z += (0f - Viewmodel.offset_z) * Math.Clamp(dt * 8f, 0f, 1f);

        if (InputBroker.GetKeyDown(InputSettings.firemodeKey) && locked)
        {
            SendFiremode(NextFiremode(firemode, GunStats.hasSafety(Equipment.id), GunStats.hasSingle(Equipment.id), GunStats.hasAuto(Equipment.id)));
            Click();
        }

        if (Movement.isSprinting && !aiming && !sprinting && !reloading && !cocking && !attaching)
        {
            sprinting = true;
            Viewmodel.playLastFrame("startSprint");
        }
        else if (!Movement.isSprinting && sprinting)
        {
            sprinting = false;
            Viewmodel.playLastFrame("equip");
        }

        AimView();
        float now = Now;
        if (cocking && now - lastCock > ClipLength("cock"))
        {
            cocking = false;
            Equipment.busy = false;
        }
        if (reloading && now - lastReload > ClipLength("reload")) EndReload(now);

        if (InputBroker.GetKeyDown(InputSettings.reloadKey) && (magazine == GunState.None || ammo < capacity) &&
            !sprinting && !reloading && !cocking && !firing && !aiming && !attaching && locked &&
            Player.inventory is { } inventory && FindReload(inventory, Equipment.id) is { } from)
        {
            SendSet(nameof(setMagazine), from);
        }

        AttachmentStep(locked);
        spread += (1f - spread) * Math.Clamp(dt * 4f, 0f, 1f);
        Firing();
    }

    /// <summary>The fire mode after the current one, by the modes the gun has; a mode outside 0 to 2 stays.</summary>
    public static int NextFiremode(int current, bool hasSafety, bool hasSingle, bool hasAuto) => current switch
    {
        0 => hasSingle ? 1 : hasAuto ? 2 : 0,
        1 => hasAuto ? 2 : hasSafety ? 0 : 1,
        2 => hasSafety ? 0 : hasSingle ? 1 : 2,
        _ => current,
    };

    /// <summary>
    /// The slot a reload takes from: row by row, the first ammunition the gun accepts that is loose
    /// rounds or a magazine with a round in it (amount above 1).
    /// </summary>
    public static Point2? FindReload(Inventory inventory, int gun)
    {
        for (int y = 0; y < inventory.height; y++)
        for (int x = 0; x < inventory.width; x++)
        {
            ClientItem cell = inventory.getItem(x, y);
            if (cell.id == -1 || !AmmoStats.getGunCompatible(gun, cell.id)) continue;
            if (ItemType.getType(cell.id) == (int)EItemType.projectile || cell.amount > 1) return new Point2(x, y);
        }
        return null;
    }

    private void AimView()
    {
        // The arms line the sight (or the gun's own aim node) up with the view, and the bob nearly stops.
        Viewmodel.aiming = aiming;
        Aimpoint.scopePoint = scopePoint;
        Aimpoint.aimPoint = aimPoint;
        GameUI.gunSpread = spread;
        HoldStraight();
        Camera? scope = Look.zoom is { } z && z ? z : null;
        if (aiming)
        {
            Viewmodel.offset_x = PlayerSettings.arm ? scopeOffset.Z : -scopeOffset.Z;
            Viewmodel.offset_y = -scopeOffset.Y;
            if (sight == GunState.None)
            {
                Look.fov = 0f;
                if (scope is not null) scope.Enabled = false;
            }
            else
            {
                Look.fov = TacticalStats.GetStats(sight)?.lookFOV ?? 0f;
                if (scope is not null) scope.Enabled = dualrender;
            }
            return;
        }
        Viewmodel.offset_x = Viewmodel.offset_y = 0f;
        Look.fov = 0f;
        if (scope is not null && scope.Enabled) scope.Enabled = false;
    }

    /// <summary>
    /// Aimed, the gun points the way the arms' root faces (which the arms turn to the view), whatever
    /// the hand's own turn; otherwise it lies in the hand as in a body's hand.
    /// </summary>
    private static void HoldStraight()
    {
        if (Equipment.model is not { } held || !held) return;
        if (aiming && Viewmodel.view is { } root && root) held.Transform.Rotation = root.Transform.Rotation;
        else held.Transform.LocalEulerAngles = HandRotation;
    }

    private void EndReload(float now)
    {
        ShowRounds(true);
        reloading = false;
        if (cocked)
        {
            Equipment.busy = false;
        }
        else if (GunStats.hasHammer(Equipment.id))
        {
            cocking = true;
            lastCock = now;
            Viewmodel.play("cock");
            HeldSound("cock", 0.5f, 0.95f, 1.05f);
        }
        else
        {
            cocked = true;
            Equipment.busy = false;
        }
    }

    /// <summary>The host's answer to a loading request: the reload clip, with the loaded rounds hidden until it ends.</summary>
    [PunRPC(HostOnly = true)]
    public void reload()
    {
        if (HolderLife is { dead: true } || Player.life is { dead: true }) return;
        Equipment.busy = true;
        cocked = ammo != 0 && magazine != GunState.None;
        reloading = true;
        lastReload = Now;
        Viewmodel.play("reload");
        HeldSound("reload", 0.5f, 0.95f, 1.05f);
        ShowRounds(false);
    }

    public override void DoUpdate()
    {
        if (Level.currentSceneName is null or "" or "menu" or "setup" || LocalView is not { IsMine: true }) return;
        if (laser is not null && laser) LaserStep();
        if (line is not null && line) StringStep();
        if (streak is not null && streak)
        {
            float t = flyTime > 0f ? Math.Clamp((Now - flyStart) / flyTime, 0f, 1f) : 1f;
            streak.Transform.Position = flyFromPos + (flyToPos - flyFromPos) * t;
        }
    }

    private void LaserStep()
    {
        Transform? from = sightModel is not null && sightModel ? sightModel.Transform : tacticalModel is not null && tacticalModel ? tacticalModel.Transform : null;
        if (from is null) return;
        Vector3 origin = sightModel is not null && sightModel ? from.Position + from.Forward * scopeOffset.Y : from.Position;
        if (!Physics.Raycast(origin, -from.Right, out hit, LaserReach, RayMasks.DAMAGE))
        {
            laser!.Transform.Position = Vector3.Zero;
            return;
        }
        laser!.Transform.Position = hit.Point;
        if (tacticalModel is not null && tacticalModel && tacticalModel.Transform.Right.LengthSquared() > 1e-6f)
            laser.Transform.Rotation = Quaternions.LookRotation(tacticalModel.Transform.Right);
    }

    private void StringStep()
    {
        if (anchor_0 is null || anchor_1 is null) return;
        bool slack = Equipment.id == Crossbow
            ? reloading || ammo == 0
            : reloading || attaching || sprinting || (ammo == 0 && !aiming);
        Transform middle = slack || anchor_2 is null ? anchor_0 : anchor_2;
        if (line!.PositionCount != 3) line.PositionCount = 3;
        line.SetPosition(0, anchor_0.Position);
        line.SetPosition(1, middle.Position);
        line.SetPosition(2, anchor_1.Position);
        if (!line.Enabled) line.Enabled = true;
    }
}
