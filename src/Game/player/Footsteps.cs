using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The local player's footsteps (one per process) and the ground probe under the feet, which the
/// movement also reads for slopes and jumps. Steps quicken with speed; the sound follows the
/// collider's physics material, or the terrain's painted layer on the ground.
/// </summary>
public class Footsteps : UpdateBehaviour
{
    public const string Folder = "Sounds/Footsteps/";
    public const string TerrainName = "ground";
    public const string NoStepName = "land";

    /// <summary>The scene object under the feet, or none.</summary>
    public static GameObject? ground;

    /// <summary>The last ground-probe hit.</summary>
    public static RaycastHit hit;

    /// <summary>Real seconds since start-up of the last step.</summary>
    public static float lastStep = float.MinValue;

    private static Dictionary<string, int>? footStepMap;

    /// <summary>Physics material names (compared without case) to their sound kind.</summary>
    public static Dictionary<string, int> FootStepMap => footStepMap ??= new Dictionary<string, int>(StringComparer.OrdinalIgnoreCase)
    {
        ["cloth (instance)"] = 0,
        ["concrete (instance)"] = 1,
        ["iron (instance)"] = 2,
        ["metal (instance)"] = 3,
        ["rock (instance)"] = 4,
        ["tile (instance)"] = 5,
        ["wood (instance)"] = 6,
        ["ground (instance)"] = 7,
    };

    /// <summary>The sound and the highest variant of each physics material kind.</summary>
    private static readonly (string Path, int Max)[] MaterialSounds =
    [
        (Folder + "road_", 2), (Folder + "stone_", 2), (Folder + "road_", 2), (Folder + "metal_", 1),
        (Folder + "stone_", 2), (Folder + "tile_", 2), (Folder + "wood_", 5), (Folder + "gravel_", 2),
    ];

    private static readonly (string Path, int Max) Grass = (Folder + "grass_", 2), Sand = (Folder + "sand_", 1),
        Stone = (Folder + "stone_", 2), Road = (Folder + "road_", 2), Gravel = (Folder + "gravel_", 2), None = ("", -1);

    /// <summary>Terrain layer index to sound, on map 2 and on every other map.</summary>
    private static readonly (string Path, int Max)[] TerrainMap2 = [Grass, Sand, Stone, Sand, Road, Gravel, Road, Gravel, None, None, None];
    private static readonly (string Path, int Max)[] TerrainOther = [Grass, Sand, Stone, Sand, Road, Gravel, Road, Grass, Grass, Grass, Sand];

    /// <summary>The last chosen sound variant; -1 before any.</summary>
    public int footstep = -1;

    public double lastUpdate;
    public Ray rayInfo;

    // Built once per sound and variant, so a step allocates no path.
    private static readonly Dictionary<string, string[]> Variants = [];

    /// <summary>The sound path and highest variant for a physics material name; none for a name outside the table.</summary>
    public static (string Path, int Max) ForMaterial(string name) =>
        FootStepMap.TryGetValue(name, out int kind) ? MaterialSounds[kind] : None;

    /// <summary>The sound path and highest variant for a terrain layer index on a map; none outside the table.</summary>
    public static (string Path, int Max) ForTerrain(int index, int map)
    {
        (string, int)[] table = map == 2 ? TerrainMap2 : TerrainOther;
        return (uint)index < table.Length ? table[index] : None;
    }

    /// <summary>Seconds between steps at a speed factor and an input length.</summary>
    public static float Interval(float speed, float inputLength) =>
        (speed < 0.01f ? 150f : 1.5f / MathF.Min(speed, 100f)) / Math.Clamp(inputLength, 0.01f, 1f);

    /// <summary>Picks a variant in 0..<paramref name="max"/> at random and keeps it.</summary>
    public int getFootstep(int max)
    {
        footstep = GameRandom.Range(0, max + 1);
        return footstep;
    }

    public override void DoStart()
    {
        ground = null;
        hit = default;
        lastStep = float.MinValue;
        lastUpdate = 0;
    }

    /// <summary>At most fifty times a second: a metre-long ray down from half a metre above the feet.</summary>
    private void GroundProbe()
    {
        if (UpdateManager.timeSinceStartup < lastUpdate) return;
        lastUpdate = UpdateManager.timeSinceStartup + 0.02;
        rayInfo = new Ray(Transform.Position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY);
        MyPhysics.RaycastClosest(rayInfo, out hit, 1f, RayMasks.STATIC_LEAN, QueryTriggerInteraction.Ignore);
    }

    public override void DoUpdate()
    {
        GroundProbe();
        ground = hit.Collider is { } c && c ? c.GameObject : null;

        float now = Time.RealtimeSinceStartup;
        float inputLength = new Vector2(Movement.input_x, Movement.input_y).Length();
        if (now - lastStep <= Interval(Movement.speed, inputLength)) return;
        if (!Movement.isMoving || Movement.isDriving || Stance.state == Stance.Prone) return;
        bool onGround = ground is not null && Movement.isGrounded && ground.Name != NoStepName;
        if (!onGround && !Movement.isClimbing && !Movement.isSwimming) return;

        Vector3 at = Transform.Position;
        string? path = null;
        if (Movement.isSwimming) path = Folder + "swim";
        else if (at.Y < Ocean.level) path = Folder + "splash";
        else if (Movement.isClimbing) path = Variant(Folder + "wood_", 5);
        else if (ground is not null)
        {
            (string sound, int max) = ground.Name != TerrainName ? ForMaterial(hit.Collider!.MaterialName) : ForTerrain(Ground.material(at), ServerSetting.map);
            if (max >= 0) path = Variant(sound, max);
        }

        lastStep = now;
        if (path is null) return;
        float stealth = Player.skills?.sneakybeaky ?? 0f;
        float volume = (1f - stealth) * (Stance.state != Stance.Stand ? 0.07f : 0.15f);
        NetworkSounds.askSoundMaxAttract(path, at, volume, GameRandom.Range(0.8f, 1.2f), 1f, 32f, 2f);
    }

    private string Variant(string sound, int max)
    {
        if (!Variants.TryGetValue(sound, out string[]? paths))
        {
            paths = new string[max + 1];
            for (int i = 0; i <= max; i++) paths[i] = sound + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Variants[sound] = paths;
        }
        return paths[getFootstep(max)];
    }
}
