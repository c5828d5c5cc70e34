using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class SpawnPlayers
{
    /// <summary>A spawn point's yaw is turned by this much to face the way the point looks.</summary>
    public const float SpawnYawOffset = 90f;

    /// <summary>A bed's spawn point is this far above the bed.</summary>
    public const float BedRaise = 0.5f;

    /// <summary>
    /// Host: where a player appears. The account's stored position (x;y;z;yaw;) when there is one;
    /// otherwise a point by the game mode's spawn type, turned by <see cref="SpawnYawOffset"/>.
    /// The result carries the yaw as its rotation about the vertical axis.
    /// </summary>
    public static SerializableTransform loadPositionFromSerial(int player, string id)
    {
        string serial = NetworkUser.IsSaveId(id) ? Savedata.loadPosition(id) : "";
        if (serial.Length > 0) return ParsePosition(serial);

        SpawnProperties spawn = GameModes.CurrentMode.spawnProperties ?? new SpawnProperties();
        SerializableTransform point;
        switch (spawn.type)
        {
            case (int)ESpawnPlaceType.NormalSpawn:
                point = getSpawnPoint(player, false);
                break;
            case (int)ESpawnPlaceType.SpawnAtLobby:
                point = getSpawnPointsOfName("lobby");
                break;
            case (int)ESpawnPlaceType.SpawnAtRandomClan:
                // The host's own clan names the point, for every player.
                point = getSpawnPointsOfName(PlayerSettings.friend ?? "");
                break;
            case (int)ESpawnPlaceType.Custom:
                SerializableTransform[] custom = spawn.customSpawnPoints ?? [];
                point = custom.Length == 0 ? new SerializableTransform() : custom[GameRandom.Range(0, custom.Length)] ?? new SerializableTransform();
                break;
            default:
                Log.Error("Unknown spawn type " + spawn.type.ToString(CultureInfo.InvariantCulture) + " of game mode " + GameModes.CurrentMode.name);
                point = new SerializableTransform();
                break;
        }
        return new SerializableTransform(point.position.X, point.position.Y, point.position.Z, 0f, point.rotation.Y + SpawnYawOffset, 0f);
    }

    /// <summary>The player's bed when asked for and found; otherwise a random spawn point, or the origin when there is none.</summary>
    public static SerializableTransform getSpawnPoint(int player, bool bed)
    {
        if (bed && GetSpawnPointBed(player) is { } inBed) return inBed;
        Transform? spawns = Spawns();
        if (spawns is null || spawns.ChildCount == 0) return new SerializableTransform();
        return PointOf(spawns.GetChild(GameRandom.Range(0, spawns.ChildCount)));
    }

    /// <summary>A random one of the spawn points with this name, or the origin when none has it.</summary>
    public static SerializableTransform getSpawnPointsOfName(string name)
    {
        Transform? spawns = Spawns();
        var named = new List<Transform>();
        if (spawns is not null)
        {
            for (int i = 0; i < spawns.ChildCount; i++)
            {
                Transform child = spawns.GetChild(i);
                if (string.Equals(child.GameObject.Name, name, StringComparison.Ordinal)) named.Add(child);
            }
        }
        return named.Count == 0 ? new SerializableTransform() : PointOf(named[GameRandom.Range(0, named.Count)]);
    }

    /// <summary>Whether a spawn point with this name stands within <paramref name="metres"/> of the place; with none of that name, whether the place is at the origin (where a teleport to it goes).</summary>
    public static bool HasSpawnPointOfName(string name, Vector3 at, float metres)
    {
        bool any = false;
        if (Spawns() is { } spawns)
        {
            for (int i = 0; i < spawns.ChildCount; i++)
            {
                Transform child = spawns.GetChild(i);
                if (!string.Equals(child.GameObject.Name, name, StringComparison.Ordinal)) continue;
                any = true;
                if (Vector3.Distance(PointOf(child).position, at) <= metres) return true;
            }
        }
        return !any && Vector3.Distance(Vector3.Zero, at) <= metres;
    }

    /// <summary>
    /// The first barricade (region columns x then y, each region's list in order) whose state is the
    /// player's account id: a point 0.5 m above it with its yaw; null when there is none.
    /// </summary>
    public static SerializableTransform? GetSpawnPointBed(int player)
    {
        NetworkUser? user = NetworkUserList.getUserFromPlayer(player);
        // Without an account id every stateless barricade would count as this player's bed.
        if (user is null || user.id.Length == 0) return null;
        BarricadesRegion[,] regions = SpawnBarricades.regions;
        for (int x = 0; x < regions.GetLength(0); x++)
        for (int y = 0; y < regions.GetLength(1); y++)
        {
            List<ServerBarricade>? barricades = regions[x, y]?.barricades;
            if (barricades is null) continue;
            foreach (ServerBarricade barricade in barricades)
            {
                if (barricade is null || !string.Equals(barricade.state, user.id, StringComparison.Ordinal)) continue;
                Vector3 at = barricade.position;
                return new SerializableTransform(at.X, at.Y + BedRaise, at.Z, 0f, barricade.rotation.y, 0f);
            }
        }
        return null;
    }

    /// <summary>x;y;z;yaw; as invariant numbers; unreadable coordinates give the origin, an unreadable yaw 0.</summary>
    private static SerializableTransform ParsePosition(string serial)
    {
        string[] fields = serial.Split(';');
        if (fields.Length < 3 || !TryNumber(fields[0], out float x) || !TryNumber(fields[1], out float y) || !TryNumber(fields[2], out float z))
            x = y = z = 0f;
        float yaw = fields.Length > 3 && TryNumber(fields[3], out float read) ? read : 0f;
        return new SerializableTransform(x, y, z, 0f, yaw, 0f);
    }

    private static bool TryNumber(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static Transform? Spawns() => model?.Transform.Find("spawns");

    private static SerializableTransform PointOf(Transform point)
    {
        Vector3 at = point.Position;
        return new SerializableTransform(at.X, at.Y, at.Z, 0f, point.EulerAngles.Y, 0f);
    }
}
