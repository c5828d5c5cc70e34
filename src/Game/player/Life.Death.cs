using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

public partial class Life
{
    /// <summary>In a pvp session with company, a bed takes this many seconds after a death before it may be used.</summary>
    public const float BedDelay = 20f;

    public const string LobbyPoint = "lobby";

    // The owner's own load request is served once: a repeat would heal for free.
    private bool ownerLoadServed;

    /// <summary>
    /// Host, once per life: the player dies. A client's player is emptied and saved here and then
    /// told; the host's own player goes through the owner's handling at once.
    /// </summary>
    public void die()
    {
        if (!MyNetwork.IsMasterClient || dead) return;
        lastDied = Now;
        dead = true;
        if (Avatar is { } avatar && avatar.vehicle is { } seat && seat)
        {
            Transform.Position = seat.getPosition();
            seat.eject(OwnerConnection);
        }
        if (OwnerIsHere)
        {
            tellDead(true, death);
        }
        else
        {
            Inventory? items = GetComponent<Inventory>();
            Clothes? worn = GetComponent<Clothes>();
            items?.resize(0, 0, 0);
            worn?.drop();
            items?.saveAllItems();
            worn?.saveAllClothing();
            OwnSkills?.saveAllKnowledge();
            saveAllVitality();
            View?.RPC(nameof(tellDead), OwnerConnection, true, death);
        }
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerDieServerCallback), null, null, View, this);
    }

    /// <summary>The owner's death handling: drop everything and save the now empty records (only the host's storage keeps them).</summary>
    [PunRPC(HostOnly = true)]
    public void tellDead(bool setDead, string setDeath)
    {
        dead = setDead;
        death = setDeath ?? "";
        GameUI.updateDead();
        Inventory? items = GetComponent<Inventory>();
        Clothes? worn = GetComponent<Clothes>();
        if (dead)
        {
            items?.resize(0, 0, 0);
            worn?.drop();
            ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnPlayerDieLocalCallback), null, null, View, this);
        }
        items?.saveAllItems();
        worn?.saveAllClothing();
        OwnSkills?.saveAllKnowledge();
        saveAllVitality();
    }

    /// <summary>The death screen's respawn buttons: the host respawns at once, a client asks it; <paramref name="bed"/> asks for the player's bed.</summary>
    public void respawn(bool bed)
    {
        if (MyNetwork.IsMasterClient) Respawn(bed);
        else View?.RPC(nameof(askRespawn), RpcTarget.MasterClient, bed);
    }

    /// <summary>A respawn request, taken only from the player's own connection.</summary>
    [PunRPC]
    public void askRespawn(bool bed, PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != OwnerConnection)
        {
            Log.Warning("Dropped a respawn request from connection " + info.Sender + " for another player.");
            return;
        }
        Respawn(bed);
    }

    /// <summary>Whether a dead player may wake in their bed now: pvp off, nobody else here, or long enough since the death.</summary>
    public bool BedAllowed(bool bed) =>
        bed && (!ServerSetting.pvp || NetworkUserList.users.Count <= 1 || Now - lastDied >= BedDelay);

    private void Respawn(bool bed)
    {
        if (!MyNetwork.IsMasterClient || !dead) return;
        if (!TryRespawnPoint(BedAllowed(bed), out SerializableTransform point)) return;

        LeaveCorpse();

        health = food = water = sickness = Full;
        bones = dead = bleeding = false;
        oxygen = Full;
        startedBleeding = startedBones = Never;
        death = "";

        GetComponent<Inventory>()?.load();
        GetComponent<Clothes>()?.load();
        OwnSkills?.load();
        load();

        if (NetworkUserList.FindByPlayer(OwnerConnection) is { } user) user.spawned = Now;
        Vector3 at = point.position;
        Quaternion facing = Quaternions.Euler(0f, point.rotation.Y + SpawnPlayers.SpawnYawOffset, 0f);
        View?.RPC(nameof(NetworkInterpolation.tellStatePosition), RpcTarget.All, at, facing);
    }

    /// <summary>The point the current game mode's respawn type gives; false when the mode allows no respawn.</summary>
    private bool TryRespawnPoint(bool bedAllowed, out SerializableTransform point)
    {
        GameMode mode = GameModes.CurrentMode;
        switch (mode.respawnProperties?.type ?? 0)
        {
            case (int)ESpawnPlaceType.NormalSpawn:
                point = SpawnPlayers.getSpawnPoint(OwnerConnection, bedAllowed);
                return true;
            case (int)ESpawnPlaceType.SpawnAtLobby:
                point = SpawnPlayers.getSpawnPointsOfName(LobbyPoint);
                return true;
            case (int)ESpawnPlaceType.SpawnAtRandomClan:
                point = SpawnPlayers.getSpawnPointsOfName(PlayerSettings.friend ?? "");
                return true;
        }
        SerializableTransform[] custom = mode.spawnProperties?.customSpawnPoints ?? [];
        if (mode.spawnProperties?.type == (int)ESpawnPlaceType.Custom)
        {
            point = custom.Length == 0 ? new SerializableTransform() : custom[GameRandom.Range(0, custom.Length)] ?? new SerializableTransform();
            return true;
        }
        Log.Warning("Game mode " + mode.name + " has no respawn place; the player stays dead.");
        point = new SerializableTransform();
        return false;
    }

    /// <summary>Host: a corpse with the player's look where the avatar lies.</summary>
    public void LeaveCorpse()
    {
        if (!MyNetwork.IsMasterClient) return;
        Clothes? look = GetComponent<Clothes>();
        float yaw = (Transform.EulerAngles.Y % 360f + 360f) % 360f;
        int degrees = (int)yaw;
        if (degrees >= 360) degrees = 0;
        SpawnPlayers.die(Transform.Position, degrees, look?.face ?? 0, look?.hair ?? 0, look?.skinColor ?? 0, look?.hairColor ?? 0);
    }

    // ---- Loading and saving -------------------------------------------------------------------

    /// <summary>Loads the vitals: the host reads the record, a client asks the host.</summary>
    public void load()
    {
        if (!MyNetwork.IsMasterClient)
        {
            View?.RPC(nameof(loadAllVitality), RpcTarget.MasterClient);
            return;
        }
        if (ServerSetting.save) loadAllVitalityFromSerial(AccountId() is { } id ? Savedata.loadLife(id) : "");
        else loadAllVitality();
    }

    /// <summary>The owner's load request, served once and only for the player's own connection.</summary>
    [PunRPC]
    public void loadAllVitality(PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != OwnerConnection)
        {
            Log.Warning("Dropped a vitals load from connection " + info.Sender + " for another player.");
            return;
        }
        if (ownerLoadServed)
        {
            Log.Warning("Dropped a repeated vitals load from connection " + info.Sender + ".");
            return;
        }
        loadAllVitality();
    }

    /// <summary>Host: loads the record of the account that the roster gives for the owner's connection.</summary>
    public void loadAllVitality()
    {
        if (!MyNetwork.IsMasterClient) return;
        ownerLoadServed = true;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(OwnerConnection);
        loadAllVitalityFromSerial(user is not null && NetworkUser.IsSaveId(user.id) ? Savedata.loadLife(user.id) : "");
    }

    /// <summary>Never from another peer: a joined peer holds no saves.</summary>
    [PunRPC(HostOnly = true)]
    public void loadAllVitalityFromSerial(string serial, PhotonMessageInfo info)
    {
        if (ReceivedValues.SenderOf(info) != MyNetwork.LocalPlayer)
        {
            Log.Warning("Dropped a vitals record from connection " + info.Sender + ".");
            return;
        }
        loadAllVitalityFromSerial(serial);
    }

    /// <summary>
    /// Host: applies a record "health;food;water;sickness;t|f;t|f;" (values clamped to 0..100), or
    /// a fresh character for an empty one; tells the owner everything. A record that does not read
    /// is logged and loads as a fresh character.
    /// </summary>
    public void loadAllVitalityFromSerial(string serial)
    {
        if (!MyNetwork.IsMasterClient) return;
        float now = Now;
        if (!TryApply(serial, now))
        {
            health = food = water = sickness = Full;
            bleeding = bones = false;
            startedBleeding = startedBones = Never;
        }
        dead = false;
        oxygen = Full;
        death = "";
        if (OwnerIsHere) tellAllLife(health, food, water, sickness, bleeding, bones);
        else View?.RPC(nameof(tellAllLife), OwnerConnection, health, food, water, sickness, bleeding, bones);
        lastOxygenDamage = lastSickDamage = lastStarve = lastFoodDamage = lastDehydrate = lastWaterDamage = lastBleed = now + 1f;
        loaded = true;
        if (!OwnerIsHere) View?.RPC(nameof(tellLoadedLife), OwnerConnection, true);
    }

    private bool TryApply(string serial, float now)
    {
        if (string.IsNullOrEmpty(serial)) return false;
        string[] fields = Packer.unpack(serial, ';');
        if (fields.Length < 6 || !TryInt(fields[0], out int h) || !TryInt(fields[1], out int f)
            || !TryInt(fields[2], out int w) || !TryInt(fields[3], out int s))
        {
            Log.Warning("The vitals record of " + ReceivedValues.Shown(AccountId()) + " does not read; a fresh character is loaded.");
            return false;
        }
        bleeding = fields[4] == "t";
        startedBleeding = bleeding ? now : Never;
        bones = fields[5] == "t";
        startedBones = bones ? now : Never;
        health = Math.Clamp(h, 0, Full);
        food = Math.Clamp(f, 0, Full);
        water = Math.Clamp(w, 0, Full);
        sickness = Math.Clamp(s, 0, Full);
        return true;
    }

    private static bool TryInt(string text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    [PunRPC(HostOnly = true)]
    public void tellLoadedLife(bool setLoaded) => loaded = setLoaded;

    /// <summary>Host: writes the vitals record, empty for a dead player; nothing before it was loaded.</summary>
    public void saveAllVitality()
    {
        if (!loaded || AccountId() is not { } id) return;
        Savedata.saveLife(id, Serial());
    }

    /// <summary>"health;food;water;sickness;bleeding;bones;" with "t"/"f" flags; "" for a dead player.</summary>
    public string Serial()
    {
        if (dead) return "";
        return string.Create(CultureInfo.InvariantCulture,
            $"{Math.Clamp(health, 0, Full)};{Math.Clamp(food, 0, Full)};{Math.Clamp(water, 0, Full)};{Math.Clamp(sickness, 0, Full)};{(bleeding ? "t" : "f")};{(bones ? "t" : "f")};");
    }

    private string? AccountId() => Avatar?.owner is { } owner && NetworkUser.IsSaveId(owner.id) ? owner.id : null;
}
