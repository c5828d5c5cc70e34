/*
 * Runs a shot on the holder's device, from the gate in Firing through one Pellet call per pellet
 * to the recoil, sound and effects that follow. Each pellet casts a ray into the shared hit, shows
 * the impact, lets Classify name the target and has Send pass it to the host. The steps after a
 * cast read hit again, so they must finish before the next cast overwrites it. Thrust takes the
 * same path for the bayonet, but sends only stabs. The count in ammo is lowered here at once,
 * while the host keeps its own in the slot's state.
 */
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The holder's shot: the rate and mode gate, each pellet's spread, ray, tracer or arrow, impact and
/// hole, what was hit told to the host, then the kick, sound, flash, case and bolt. The device that
/// fires decides what it hit; the host spends the round and applies the damage.
/// </summary>
public partial class Gun
{
    /// <summary>Shots of a landing arrow fly at this many metres a second; without a hit for 4 s to 100 m.</summary>
    public const float ArrowSpeed = 25f;

    /// <summary>Metres a bayonet reaches.</summary>
    public const float BayonetReach = 2f;

    public const string BayonetSound = "Sounds/Items/8001/use";

    /// <summary>What a pellet's ray struck, as its request names it.</summary>
    public enum ShotTarget { Nothing, Barricade, Structure, Player, Animal, Vehicle, Arrow, Skip }

    /// <summary>
    /// Does nothing unless firing is set. A firetype 2 gun that is not aimed returns with firing
    /// still set, so the shot waits for the aim; sprinting, reloading, cocking, the open menu or
    /// mode 0 clear it and drop the shot.
    /// </summary>
    public void Firing()
    {
        if (!firing) return;
        if (firetype == 2 && !aiming) return;
        if (sprinting || reloading || cocking || attaching || firemode == 0)
        {
            firing = false;
            return;
        }
        float now = Now;
        // More than the gun's getROF seconds must have passed since lastShot. The time is stamped
        // before the ammunition check, so clicks on an empty gun are held to the same pace.
        if (!(now - lastShot > GunStats.getROF(Equipment.id))) return;
        lastShot = now;
        // Mode 1 clears the flag after one attempt, so firing must be set again for the next shot.
        if (firemode == 1) firing = false;
        if (ammo < 1 || magazine == GunState.None)
        {
            firing = false;
            if (firetype != 2) Click();
            return;
        }
        TacticalStats? t = TacticalStats.GetStats(tactical);
        TacticalStats? b = TacticalStats.GetStats(barrel);
        AmmoStats? a = AmmoStats.GetStats(magazine);
        // One round goes per shot, however many pellets follow. The host gets a request per pellet
        // and evens this out for loose rounds: with getPellets at 8, requests 1 to 7 only raise
        // pelletCount and the eighth spends the round.
        ammo -= 1;
        int pellets = a?.pellet ?? 1;
        for (int i = 0; i < pellets; i++) Pellet(a);
        // Grows only after the pellets are cast, so this shot uses the old spread and the next one
        // the wider.
        spread += GunStats.getSpray(Equipment.id);

        float m = Player.skills?.marksman ?? 0f;
        // Marksman takes off up to a quarter of the kick: at skill 1 the factor is 1 - 0.25 =
        // 0.75. A bipod in stance 2 cancels this camera kick, but not the Recoilpoint one below.
        if (!(t is { bipod: > 0.5f } && Stance.state == 2))
            Look.recoil(GunStats.getRecoil_X(Equipment.id) * recoil_x * (1f - 0.25f * m), -GunStats.getRecoil_Y(Equipment.id) * recoil_y * (1f - 0.25f * m));
        if (firetype != 2) Recoilpoint.ApplyRecoil(4f, 2f);

        Vector3 at = Transform.Position;
        // A silencer value above 0 replaces both the gun's sound and the ammunition's noise; above
        // 1 it still attracts animals, with that value passed on.
        if (b is { silencer: > 0f })
        {
            if (b.silencer > 1f) SpawnAnimals.attract(at, b.silencer);
            NetworkSounds.askSound("Sounds/General/silencer", at, 1f, GameRandom.Range(0.95f, 1.05f), 1f);
        }
        else if (a is not null)
        {
            if (a.noise > 1f) SpawnAnimals.attract(at, a.noise);
            HeldSound("shoot", 1f, 0.95f, 1.05f);
        }
        if (b is { hideMuzzle: false } && barrelPoint is not null && barrelPoint)
            NetworkEffects.askEffect("Effects/muzzle", barrelPoint.Position, Quaternion.Identity, -1f);
        if (ejectPoint is not null && ejectPoint)
        {
            NetworkEffects.askEffect("Effects/bullet", ejectPoint.Position, ejectPoint.Rotation, -1f);
            NetworkSounds.askSound("Sounds/General/casing", at, 0.1f, GameRandom.Range(0.9f, 1.1f), 1f);
        }
        // Setting cocking makes the gate at the top refuse further shots until it is cleared.
        // Firetype 2 only drops the aim, so its next shot waits for a new one.
        if (firetype == 1)
        {
            aiming = false;
            GameUI.crosshair = true;
            cocking = true;
            lastCock = now;
            Viewmodel.play("cock");
            HeldSound("cock", 0.5f, 0.95f, 1.05f);
        }
        else if (firetype == 2)
        {
            aiming = false;
            GameUI.crosshair = true;
        }
    }

    /// <summary>
    /// A pellet's direction: the camera's forward pushed by two spread draws scaled by the grown
    /// spread, the gun's accuracy and the marksman skill (less while aiming, by the sight factor).
    /// </summary>
    public static Vector3 PelletDirection(Vector3 forward, Vector3 right, Vector3 up, float drawA, float drawB,
        float grown, float accuracy, float ads, float marksman, bool aimed)
    {
        // With grown 2, accuracy 0.5, ads 0.4 and marksman 0.5, k is 0.2 aimed and 0.75 from the
        // hip. Against the forward weight of 10, a draw of 1 at k = 1 leans the pellet by 1 in 10,
        // about 5.7 degrees. Aimed at marksman 1, k is 0 and the pellet flies straight.
        float k = aimed ? grown * accuracy * ads * (1f - marksman) : grown * accuracy * (1f - 0.5f * marksman);
        Vector3 sum = forward * 10f + right * (drawA * k) + up * (drawB * k);
        // A sum too short to normalize gives zero, which CastShot treats as no shot.
        return sum.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(sum);
    }

    /// <summary>
    /// Casts first, since the tracer's life, the arrow's flight, the impact and the request all
    /// depend on the result. A miss still sends shootNothing, because the host counts rounds by the
    /// requests it receives.
    /// </summary>
    private void Pellet(AmmoStats? a)
    {
        if (Camera.Main is not { } camera) return;
        Transform eye = camera.Transform;
        bool struck = CastPellet(eye.Position, eye.Forward, eye.Right, eye.Up, Equipment.id, spread, accuracy, Player.skills?.marksman ?? 0f, aiming,
            out Vector3 o, out Vector3 d);
        bool tracerRound = magazine != GunState.None && AmmoStats.getTracer(magazine);

        if (a is { landAmmo: true }) LaunchArrow(o, d, struck);
        else if (barrelPoint is not null && barrelPoint)
        {
            // The tracer lives as long as it needs to reach the hit: 60 m takes 0.15 s at 400 m/s,
            // or 0.2 s at 300 for a tracer round.
            float life = !struck ? 4f : Vector3.Distance(o, hit.Point) / (tracerRound ? 300f : 400f);
            NetworkEffects.askEffect(tracerRound ? "Effects/tracerRed" : "Effects/tracer", o, Facing(d), life);
        }
        if (!struck)
        {
            Request(nameof(shootNothing), Equipment.equipped.x, Equipment.equipped.y);
            return;
        }
        ShowImpact(hit, tracerRound, bayonet: false);
        Send(Classify(hit, a is { landAmmo: true }, out GameObject? owner), owner);
    }

    /// <summary>One pellet from the eye: its spread direction, and its ray over the gun's reach into <see cref="hit"/>.</summary>
    public static bool CastPellet(Vector3 eye, Vector3 forward, Vector3 right, Vector3 up, int gunId, float grown, float accuracy, float marksman,
        bool aimed, out Vector3 origin, out Vector3 direction)
    {
        direction = PelletDirection(forward, right, up, GunStats.getSpread(gunId), GunStats.getSpread(gunId), grown, accuracy, GunStats.getADS(gunId), marksman, aimed);
        // The ray starts EyeOffset back along the view, and the gun's reach is measured from
        // there, not from the eye.
        origin = eye - forward * EyeOffset;
        return CastShot(origin, direction, GunStats.getEffectiveness(gunId));
    }

    /// <summary>The shot's ray into <see cref="hit"/>: the nearest hit that is not the holder's own body.</summary>
    public static bool CastShot(Vector3 origin, Vector3 direction, float length)
    {
        // Cleared first, so a cast that finds nothing leaves no earlier hit behind. The negated
        // length test also turns away NaN.
        hit = default;
        if (direction == Vector3.Zero || !(length > 0f)) return false;
        int count = Physics.RaycastNonAlloc(origin, direction, ShotHits, length, RayMasks.DAMAGE);
        Transform? own = Player.modelTransform;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit candidate = ShotHits[i];
            if (candidate.Collider is not { } collider || !collider) continue;
            if (own is not null && own && collider.Transform == own) continue;
            // The first accepted candidate is taken whatever its distance, as the cleared hit has
            // distance 0 and nothing would be nearer. After that the nearest wins, so the order of
            // the buffer does not matter.
            if (!found || candidate.Distance < hit.Distance) hit = candidate;
            found = true;
        }
        return found;
    }

    /// <summary>
    /// Reused by each cast to spare an allocation per pellet. It holds at most 16 hits, and entries
    /// past the returned count are left over from earlier casts.
    /// </summary>
    private static readonly RaycastHit[] ShotHits = new RaycastHit[16];

    /// <summary>The impact's sparks, effect, sound and hole at a ray's hit.</summary>
    public static void ShowImpact(RaycastHit at, bool tracerRound, bool bayonet)
    {
        // Effects sit slightly off the surface along its normal so they are not buried in it. The
        // hole's random depth keeps overlapping holes from lying in one plane, and its roll is
        // applied before facing, so it turns about the normal.
        if (at.Collider is not { } collider) return;
        Quaternion facing = Facing(at.Normal);
        if (tracerRound) NetworkEffects.askEffect("Effects/sparksRed", at.Point + at.Normal * 0.05f, facing, -1f);
        (string? effect, string? sound) = ImpactOf(collider, at.Point);
        if (sound is not null) NetworkSounds.askSound(sound, at.Point, 0.5f, GameRandom.Range(0.9f, 1.1f), 0.25f);
        if (effect is not null) NetworkEffects.askEffect(effect, at.Point + at.Normal * 0.05f, facing, -1f);
        string tag = collider.GameObject.Tag;
        bool holed = collider.GameObject.Name == "ground" || tag is "Prop" or "World" or "Environment" || (!bayonet && tag == "Global");
        if (!holed) return;
        Quaternion rolled = facing * Quaternions.AngleAxis(GameRandom.Range(0, 360), Vector3.UnitZ);
        NetworkEffects.askEffect("Effects/hole", at.Point + at.Normal * GameRandom.Range(0.04f, 0.06f), rolled, 20f);
    }

    /// <summary>The impact by the surface (bubbles below the sea), compared without building any text.</summary>
    public static (string? Effect, string? Sound) ImpactOf(Collider collider, Vector3 point)
    {
        // Tested before the material, so anything struck under water gives bubbles. A material not
        // listed gives neither effect nor sound.
        if (point.Y < Ocean.level) return ("Effects/bubbles", "Sounds/Impacts/rock");
        string material = collider.MaterialName;
        if (collider.GameObject.Name == "ground" || Is(material, "rock (instance)") || Is(material, "ground (instance)")) return ("Effects/rock", "Sounds/Impacts/rock");
        if (Is(material, "cloth (instance)")) return ("Effects/cloth", "Sounds/Impacts/concrete");
        if (Is(material, "wood (instance)")) return ("Effects/splinters", "Sounds/Impacts/wood");
        if (Is(material, "tile (instance)")) return ("Effects/tile", "Sounds/Impacts/concrete");
        if (Is(material, "concrete (instance)")) return ("Effects/concrete", "Sounds/Impacts/concrete");
        if (Is(material, "metal (instance)") || Is(material, "iron (instance)")) return ("Effects/sparks", "Sounds/Impacts/metal");
        if (Is(material, "flesh (instance)")) return ("Effects/flesh", "Sounds/Impacts/flesh");
        return (null, null);
    }

    private static bool Is(string? material, string name) => string.Equals(material, name, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// A direction shorter than about 0.00001 has no heading to look along, so it gives no
    /// rotation.
    /// </summary>
    private static Quaternion Facing(Vector3 direction) =>
        direction.LengthSquared() > 1e-10f ? Quaternions.LookRotation(direction) : Quaternion.Identity;

    /// <summary>
    /// What a shot at this hit asks the host for, by the collider's tag. <paramref name="owner"/> is
    /// the struck player's or creature's object, or the barricade's or piece's node.
    /// </summary>
    public static ShotTarget Classify(RaycastHit at, bool arrow, out GameObject? owner)
    {
        // Owner is set for Barricade, Structure, Player, Animal and Vehicle and stays null
        // otherwise; Send relies on this. A case whose condition fails, such as a player with pvp
        // off, falls through to the last line, where an arrow may land. A dead or friendly player
        // returns Nothing, so no arrow lands there.
        owner = null;
        if (at.Collider is not { } collider) return ShotTarget.Nothing;
        GameObject target = collider.GameObject;
        switch (target.Tag)
        {
            case "Barricade" when target.Transform.Parent is { } node:
                owner = node.GameObject;
                return ShotTarget.Barricade;
            case "Structure" when target.Transform.Parent is { } node:
                owner = node.GameObject;
                return ShotTarget.Structure;
            case Player.EnemyTag when ServerSetting.pvp:
            {
                if (OwnerFinder.getLimb(target) == -1) return ShotTarget.Skip;
                GameObject? found = OwnerFinder.getOwner(target);
                if (found?.GetComponent<Player>() is not { } victim || victim.action == Player.ActionDead) return ShotTarget.Nothing;
                if (PlayerSettings.friend.Length > 0 && PlayerSettings.friendHash == victim.owner?.friend) return ShotTarget.Nothing;
                owner = found;
                return ShotTarget.Player;
            }
            case "Animal":
            {
                GameObject? found = OwnerFinder.getOwner(target);
                if (found?.GetComponent<AI>() is not { dead: false }) return ShotTarget.Nothing;
                owner = found;
                return ShotTarget.Animal;
            }
            case "Vehicle" when ServerSetting.pvp && target.GetComponent<Vehicle>() is { health: > 0 }:
                owner = target;
                return ShotTarget.Vehicle;
        }
        return arrow ? ShotTarget.Arrow : ShotTarget.Nothing;
    }

    /// <summary>
    /// Reads the limb from hit, so it must run on the same hit that Classify was given. Skip sends
    /// no request, while Nothing still sends shootNothing.
    /// </summary>
    private void Send(ShotTarget target, GameObject? owner)
    {
        int x = Equipment.equipped.x, y = Equipment.equipped.y;
        float now = Now;
        switch (target)
        {
            case ShotTarget.Barricade:
                GameUI.lastStructmarker = now;
                Request(nameof(shootBarricade), x, y, owner!.Transform.Position);
                return;
            case ShotTarget.Structure:
                GameUI.lastStructmarker = now;
                Request(nameof(shootStructure), x, y, owner!.Transform.Position);
                return;
            case ShotTarget.Player:
                GameUI.lastHitmarker = now;
                Request(nameof(shootPlayer), x, y, owner!.GetComponent<Player>()!.owner?.id ?? "", OwnerFinder.getLimb(hit.Collider!.GameObject));
                return;
            case ShotTarget.Animal:
                GameUI.lastHitmarker = now;
                Request(nameof(shootAnimal), x, y, Melee.HandleOf(owner!.GetComponent<AI>()!), OwnerFinder.getLimb(hit.Collider!.GameObject));
                return;
            case ShotTarget.Vehicle:
                GameUI.lastHitmarker = now;
                Request(nameof(shootVehicle), x, y, owner!.GetComponent<Vehicle>()!.h);
                return;
            case ShotTarget.Skip:
                return;
            case ShotTarget.Arrow:
                // This must go first: handling it, the host spends the round and records the arrow
                // as owed, and landArrow is refused while none is owed.
                Request(nameof(shootNothing), x, y);
                Request(nameof(landArrow), hit.Point, magazine);
                return;
            default:
                Request(nameof(shootNothing), x, y);
                return;
        }
    }

    /// <summary>The arrow leaves the string and flies, seen, to where the ray struck (or 100 m on).</summary>
    private void LaunchArrow(Vector3 o, Vector3 d, bool struck)
    {
        ShowRounds(false);
        if (streak is not null && streak) Destroy(streak);
        streak = null;
        if (ItemsLoader.GetItem(magazine)?.worldmodel is not { } template || magazineModel is null || !magazineModel) return;
        streak = Instantiate(template);
        streak.Name = "streak";
        streak.SetActive(true);
        if (NetworkEffects.model is { } effects && effects) streak.Transform.SetParent(effects.Transform, true);
        // The arrow is drawn from the loaded model, but its flight time is measured along the ray
        // from the eye: a hit 50 m away takes 50 / 25 = 2 s. A miss covers 100 m in 4 s, the same
        // speed.
        streak.Transform.Position = flyFromPos = magazineModel.Transform.Position;
        flyStart = Now;
        Vector3 along = struck ? hit.Point - o : d;
        streak.Transform.Rotation = Facing(along.LengthSquared() > 1e-10f ? Vector3.Normalize(along) : d) * Quaternions.Euler(0f, 90f, 0f);
        if (struck)
        {
            flyToPos = hit.Point;
            flyTime = Vector3.Distance(o, hit.Point) / ArrowSpeed;
        }
        else
        {
            flyToPos = o + 100f * d;
            flyTime = 4f;
        }
        // Delayed by the flight time, so the arrow vanishes on arrival. The landed item comes from
        // the host.
        Destroy(streak, flyTime);
    }

    /// <summary>The bayonet's jab: a 2 m ray, its impact, and a stab told to the host.</summary>
    public void Thrust()
    {
        Viewmodel.offset_z = 0.5f;
        if (Camera.Main is not { } camera) return;
        Transform eye = camera.Transform;
        Vector3 forward = eye.Forward;
        NetworkSounds.askSound(BayonetSound, eye.Position + forward * EyeOffset, 0.25f, GameRandom.Range(0.9f, 1.1f), 1f);
        if (!CastShot(eye.Position - forward * EyeOffset, forward, BayonetReach)) return;
        ShowImpact(hit, tracerRound: false, bayonet: true);
        // Other targets get the impact but no request. No shoot request is sent either, so a jab
        // costs no round.
        ShotTarget target = Classify(hit, false, out GameObject? owner);
        if (target == ShotTarget.Player)
        {
            GameUI.lastHitmarker = Now;
            Request(nameof(stabPlayer), owner!.GetComponent<Player>()!.owner?.id ?? "", OwnerFinder.getLimb(hit.Collider!.GameObject));
        }
        else if (target == ShotTarget.Animal)
        {
            GameUI.lastHitmarker = Now;
            Request(nameof(stabAnimal), Melee.HandleOf(owner!.GetComponent<AI>()!), OwnerFinder.getLimb(hit.Collider!.GameObject));
        }
    }
}
