using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The holder's refresh: the attachment models, lights, laser and sight built from the gun's item state, and the weapon panel.</summary>
public partial class Gun
{
    public const string LaserTemplate = "Effects/laser";

    /// <summary>The scope camera's far clip while a magnifying sight is fitted.</summary>
    public const float ScopeFarClip = 2048f;

    /// <summary>Rebuilds the models and texts from the held slot's state (after taking the gun in hand and on every "attach" from the host).</summary>
    [PunRPC(HostOnly = true)]
    public void attach()
    {
        stopAttach();
        if (Player.inventory is not { } inventory) return;
        string state = inventory.getItem(Equipment.equipped.x, Equipment.equipped.y).state;
        if (!GunState.TryReadStrict(state, out GunState gun, out string error))
        {
            Log.Error("The held gun was not refreshed: " + error + ".");
            return;
        }
        firemode = gun.firemode;
        bool changed = gun.light != on;
        on = gun.light;
        accuracy = recoil_x = recoil_y = 1f;

        if (gun.ammunition != magazine || reloading) ammo = gun.rounds;
        magazinePoint = Node("magazine");
        if (gun.ammunition != magazine)
        {
            magazine = gun.ammunition;
            Swap(ref magazineModel, magazine, magazinePoint);
            if (magazine != GunState.None)
            {
                bool loose = ItemType.getType(magazine) == (int)EItemType.projectile;
                if ((loose && ammo == 0) || reloading) ShowRounds(false);
                capacity = AmmoStats.getCapacity(Equipment.id, magazine);
            }
            else
            {
                capacity = -1;
            }
            changed = true;
        }

        tacticalPoint = Node("tactical");
        if (gun.tactical != tactical)
        {
            tactical = gun.tactical;
            Swap(ref tacticalModel, tactical, tacticalPoint);
            changed = true;
        }
        AmmoStats? ammoStats = AmmoStats.GetStats(magazine);
        TacticalStats? tacticalStats = TacticalStats.GetStats(tactical);
        accuracy *= 1f - (ammoStats?.accuracy ?? 0f);
        recoil_x *= 1f - (tacticalStats?.horizontalRecoil ?? 0f);
        recoil_y *= 1f - (tacticalStats?.vericalRecoil ?? 0f);
        accuracy *= 1f - (tacticalStats?.accuracy ?? 0f);

        barrelPoint = Node("barrel");
        if (gun.barrel != barrel)
        {
            barrel = gun.barrel;
            Swap(ref barrelModel, barrel, barrelPoint);
            changed = true;
        }

        sightPoint = Node("sight");
        if (gun.sight != sight)
        {
            sight = gun.sight;
            FitSight();
            changed = true;
        }

        if (laser is not null && laser) Destroy(laser);
        laser = null;
        if (tacticalModel is not null && tacticalModel && tacticalStats is { light: true })
        {
            foreach (Light lamp in tacticalModel.GetComponentsInChildren<Light>(true)) lamp.Enabled = on;
            if (on && tacticalStats.laser && Resources.Load<GameObject>(LaserTemplate) is { } dot)
            {
                laser = Instantiate(dot, Vector3.Zero, Quaternion.Identity);
                laser.Name = "laser";
            }
        }
        ejectPoint = Node("eject");
        if (changed) Player.clothes?.changeItem(Equipment.id, state);
        UpdatePanel();
    }

    private void FitSight()
    {
        if (sightModel is not null && sightModel) Destroy(sightModel);
        sightModel = null;
        if (sight == GunState.None)
        {
            scopeOffset = Vector3.Zero;
            scopePoint = null;
            dualrender = false;
            return;
        }
        sightModel = Place(sight, sightPoint);
        Transform? model = sightModel?.Transform.Find("model");
        scopePoint = model?.Find("aim");
        if (model?.Find("zoom") is { } zoom)
        {
            if (PlayerSettings.arm)
            {
                if (model.Find("scope") is { } scope) scope.LocalScale = new Vector3(scope.LocalScale.X, -scope.LocalScale.Y, scope.LocalScale.Z);
                zoom.LocalScale = new Vector3(-zoom.LocalScale.X, zoom.LocalScale.Y, zoom.LocalScale.Z);
            }
            if (Look.zoom is { } camera && camera)
            {
                camera.FieldOfView = TacticalStats.GetStats(sight)?.zoomFOV ?? 0f;
                camera.FarClipPlane = ScopeFarClip;
            }
            dualrender = true;
        }
        else
        {
            dualrender = false;
        }
    }

    /// <summary>Replaces the model at a point with the item's (none for -1).</summary>
    private static void Swap(ref GameObject? current, int id, Transform? point)
    {
        if (current is not null && current) Destroy(current);
        current = id == GunState.None ? null : Place(id, point);
    }

    /// <summary>The item's view-model template as "model" at the point, with no offset; nothing without a point or template.</summary>
    public static GameObject? Place(int id, Transform? point)
    {
        if (point is null || !point || ItemsLoader.GetItem(id)?.viewmodel is not { } template) return null;
        GameObject copy = Instantiate(template);
        copy.Name = "model";
        copy.SetActive(true);
        copy.Transform.SetParent(point, false);
        copy.Transform.LocalPosition = Vector3.Zero;
        copy.Transform.LocalRotation = Quaternion.Identity;
        copy.Transform.LocalScale = Vector3.One;
        return copy;
    }

    /// <summary>Shows or hides the loaded ammunition's own model (the arrow on the string, the magazine in the well).</summary>
    private void ShowRounds(bool shown)
    {
        if (magazineModel is null || !magazineModel) return;
        if (magazineModel.Transform.Find("model")?.GameObject.GetComponent<MeshRenderer>() is { } renderer) renderer.Enabled = shown;
    }

    /// <summary>The weapon panel's rounds and fire mode, and the hint of what the gun needs.</summary>
    public void UpdatePanel()
    {
        if (firemodeInfo is not null && firemodeInfo) firemodeInfo.Value = Texts.Loc(firemode switch { 1 => "SINGLE", 0 => "SAFETY", _ => "AUTO" });
        if (ammoInfo is not null && ammoInfo)
            ammoInfo.Value = magazine == GunState.None ? "0/0" : ammo.ToString(CultureInfo.InvariantCulture) + "/" + capacity.ToString(CultureInfo.InvariantCulture);
        Interact.hint = Hint(magazine, ammo, firemode);
    }

    /// <summary>What the gun needs: "Ammo" without ammunition, "Reload" when empty, "Safety" in safety, else nothing.</summary>
    public static string Hint(int magazine, int ammo, int firemode) =>
        magazine == GunState.None ? "Ammo" : ammo == 0 ? "Reload" : firemode == 0 ? "Safety" : "";
}
