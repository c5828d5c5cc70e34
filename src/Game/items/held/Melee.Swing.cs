using System.Collections;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>The holder's side: the swings, the hit at the clip's moment of contact, and the dig marker.</summary>
public partial class Melee
{
    /// <summary>The marker that shows where a digging tool's next dig lands.</summary>
    public const string DigMarkerTemplate = "Prefabs/Help/dig";

    public const string UseAxe = "Use Axe instead!";
    public const string UsePickaxe = "Use Pickaxe instead!";

    /// <summary>Seconds between two checks of where the dig marker stands.</summary>
    public const float MarkerPeriod = 1f;

    /// <summary>A swing clip is playing.</summary>
    [NonSerialized] public bool swung;

    /// <summary>The swing being started is a strong one.</summary>
    [NonSerialized] public bool strong;

    /// <summary>The kind of the swing in progress, sent with every request.</summary>
    [NonSerialized] public bool lastStrong;

    /// <summary>The last swing or marker ray; one record for every melee behaviour.</summary>
    public static RaycastHit hit;

    /// <summary>The dig marker, while a digging tool is held.</summary>
    [NonSerialized] public GameObject? g;

    private Action? swingEnded;
    private Action<int>? swingEvent;

    public override void equip()
    {
        EquipStep();
        if (stats is not { canDigGround: true }) return;
        if (Resources.Load<GameObject>(DigMarkerTemplate) is { } template)
        {
            g = Instantiate(template);
            g.Name = "dig marker";
            g.SetActive(true);
        }
        StartCoroutine(MarkerChecks());
    }

    public override void dequip()
    {
        if (stats is { canDigGround: true }) DestroyMarker();
    }

    protected override void OnDestroy() => DestroyMarker();

    private void DestroyMarker()
    {
        if (g is not null && g) Destroy(g);
        g = null;
    }

    public override void startPrimary()
    {
        strong = false;
        StartSwing();
    }

    public override void startSecondary()
    {
        strong = true;
        StartSwing();
    }

    /// <summary>A weak swing costs nothing; a strong one 10 stamina less one per tenth of endurance, and does nothing without it.</summary>
    public static int StrongSwingCost(float endurance) => 10 - (int)(endurance * 10f);

    private void StartSwing()
    {
        if (swung || Movement.vehicle is not null) return;
        if (strong)
        {
            int cost = StrongSwingCost(Player.skills?.endurance ?? 0f);
            if (Player.life is not { } life || life.stamina < cost) return;
            life.exhaust(cost);
        }
        swung = true;
        lastStrong = strong;
        swingEnded ??= () => swung = false;
        swingEvent ??= _ => HitStep();
        Viewmodel.play(lastStrong ? "swingStrong" : "swingWeak", swingEnded, swingEvent);
        switch (Stance.state)
        {
            case 0: Player.play("standMelee"); break;
            case 1: Player.play("crouchMelee"); break;
            case 2: Player.play("proneMelee"); break;
        }
    }

    /// <summary>The swing's moment of contact: the ray, the impact, and what was hit told to the host.</summary>
    public void HitStep()
    {
        // The arms' clip outlives an item put away mid-swing; its contact then does nothing.
        if (!this) return;
        UseSound(0.25f);
        if (MeleeStats.GetStats(Equipment.id) is not { } held) return;
        if (!AimRay(held.range + 0.5f, RayMasks.DAMAGE, out hit) || hit.Collider is not { } collider || !collider) return;
        bool digs = stats is { canDigGround: true };
        Vector3 digPoint = digs ? FindClosestDig(hit.Point) : Vector3.Zero;
        Impact(collider, hit);
        Mark(collider, hit);
        Classify(collider, digs, digPoint);
    }

    /// <summary>Sends the request for what the ray hit, by the collider's tag.</summary>
    private void Classify(Collider collider, bool digs, Vector3 digPoint)
    {
        GameObject target = collider.GameObject;
        float now = Time.RealtimeSinceStartup;
        switch (target.Tag)
        {
            case "Barricade":
                if (target.Transform.Parent is not { } barricade) return;
                GameUI.lastStructmarker = now;
                Request(nameof(swingBarricade), barricade.Position, lastStrong);
                return;
            case "Resource":
            {
                bool rock = target.Name.StartsWith("rock", StringComparison.Ordinal);
                bool chops = stats is { canChopTree: true }, breaks = stats is { canBreakStone: true };
                if (!rock && !chops)
                {
                    GameUI.openError(UseAxe, "");
                    return;
                }
                if (!chops && !breaks)
                {
                    GameUI.openError(UsePickaxe, "");
                    return;
                }
                if (rock && !breaks) return;
                if (ResourceIndex(target.Transform.Parent?.GameObject.Name) is not { } index) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingResource), index, lastStrong);
                return;
            }
            case "Structure":
                if (target.Transform.Parent is not { } structure) return;
                GameUI.lastStructmarker = now;
                Request(nameof(swingStructure), structure.Position, lastStrong);
                return;
            case Player.EnemyTag when ServerSetting.pvp:
            {
                if (OwnerFinder.getOwner(target)?.GetComponent<Player>() is not { } victim || victim.action == Player.ActionDead) return;
                if (PlayerSettings.friend.Length > 0 && victim.owner?.friend == PlayerSettings.friendHash) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingPlayer), victim.owner?.id ?? "", OwnerFinder.getLimb(target), lastStrong);
                return;
            }
            case "Animal":
            {
                if (OwnerFinder.getOwner(target)?.GetComponent<AI>() is not { dead: false } creature) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingAnimal), HandleOf(creature), OwnerFinder.getLimb(target), lastStrong);
                return;
            }
            case "Vehicle" when ServerSetting.pvp:
                if (target.GetComponent<Vehicle>() is not { health: > 0 } vehicle) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingVehicle), vehicle.h, lastStrong);
                return;
            case "Ground":
                if (!digs || !CanDig(digPoint)) return;
                GameUI.lastHitmarker = now;
                Request(nameof(swingGround), digPoint, lastStrong);
                return;
        }
    }

    /// <summary>The number after the first "_" of a resource's name ("resource_12" is 12); none when there is no number.</summary>
    public static int? ResourceIndex(string? name)
    {
        int bar = name?.IndexOf('_', StringComparison.Ordinal) ?? -1;
        if (bar < 0) return null;
        return int.TryParse(name.AsSpan(bar + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index) ? index : null;
    }

    /// <summary>The handle of a creature's record; -1 when no record holds it.</summary>
    public static int HandleOf(AI creature)
    {
        foreach (SpawnedAI record in SpawnAnimals.records.Values)
        {
            if (record.ai == creature) return record.h;
        }
        return -1;
    }

    /// <summary>The impact's effect and sound, by the collider's physics material (bubbles under the sea).</summary>
    public static (string? Effect, string? Sound) ImpactOf(Collider collider, Vector3 point)
    {
        if (point.Y < Ocean.level) return ("Effects/bubbles", "Sounds/Impacts/rock");
        string material = collider.MaterialName.ToLowerInvariant();
        if (collider.GameObject.Name == "ground" || material is "rock (instance)" or "ground (instance)") return ("Effects/rock", "Sounds/Impacts/rock");
        return material switch
        {
            "cloth (instance)" => ("Effects/cloth", "Sounds/Impacts/concrete"),
            "wood (instance)" => ("Effects/splinters", "Sounds/Impacts/wood"),
            "tile (instance)" => ("Effects/tile", "Sounds/Impacts/concrete"),
            "concrete (instance)" => ("Effects/concrete", "Sounds/Impacts/concrete"),
            "metal (instance)" or "iron (instance)" => ("Effects/sparks", "Sounds/Impacts/metal"),
            "flesh (instance)" => ("Effects/flesh", "Sounds/Impacts/flesh"),
            _ => (null, null),
        };
    }

    private static void Impact(Collider collider, RaycastHit at)
    {
        (string? effect, string? sound) = ImpactOf(collider, at.Point);
        if (sound is not null) NetworkSounds.askSound(sound, at.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        if (effect is not null) NetworkEffects.askEffect(effect, at.Point + at.Normal * 0.05f, Facing(at.Normal), -1f);
    }

    /// <summary>A scar on buildings, props and the land, rolled at random, for 20 s.</summary>
    private static void Mark(Collider collider, RaycastHit at)
    {
        if (collider.GameObject.Tag is not ("Prop" or "World" or "Environment" or "Global")) return;
        Quaternion rotation = Facing(at.Normal) * Quaternions.AngleAxis(GameRandom.Range(0, 360), Vector3.UnitZ);
        NetworkEffects.askEffect("Effects/hole", at.Point + at.Normal * GameRandom.Range(0.04f, 0.06f), rotation, 20f);
    }

    private static Quaternion Facing(Vector3 normal) =>
        normal.LengthSquared() > 1e-6f ? Quaternions.LookRotation(normal) : Quaternion.Identity;

    /// <summary>The nearest height sample to the point; the marker moves there when it may be dug, else to the world origin.</summary>
    public Vector3 FindClosestDig(Vector3 point)
    {
        if (!Ground.terrain) return Vector3.Zero;
        Vector3 sample = NearestSample(point);
        if (g is not null && g) g.Transform.Position = CanDig(sample) ? sample : Vector3.Zero;
        return sample;
    }

    private IEnumerator MarkerChecks()
    {
        var wait = new WaitForSeconds(MarkerPeriod);
        while (true)
        {
            yield return wait;
            if (MeleeStats.GetStats(Equipment.id) is not { } held) continue;
            if (AimRay(held.range + 1f, RayMasks.DAMAGE, out hit)) FindClosestDig(hit.Point);
            else if (g is not null && g) g.Transform.Position = Vector3.Zero;
        }
    }
}
