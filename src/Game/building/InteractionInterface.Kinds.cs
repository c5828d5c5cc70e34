using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The placed objects' state traffic. A placed object is named by its world position: the host
/// finds the record there, a peer the model it shows there and the component of the kind on its
/// child "model". A component pulls its state when it starts (a request, answered to the asker
/// alone) and hears every change (a tell to everyone). Requests to change or read a state act for
/// the connection that sent them, never for the player the message names, and change only a record
/// of their own kind.
/// </summary>
public partial class InteractionInterface
{
    public const string DoorSound = "Sounds/Barricades/door";
    public const string HarvestSound = "Sounds/Barricades/harvest";

    /// <summary>Seconds a fertiliser brings a crop closer to ripe.</summary>
    public const int FertilizerSeconds = 1000;

    // ---------- addressing ----------

    /// <summary>Host: the record at the position when its item is a placed object of that kind; null otherwise.</summary>
    public static ServerBarricade? RecordOf<T>(Vector3 position) where T : Interactable
    {
        if (!ReceivedValues.IsFinite(position)) return null;
        ServerBarricade? record = SpawnBarricades.GetServerBarricade(position);
        if (record is null) return null;
        // Any barricade whose statistics say storage keeps its contents as a crate does.
        bool storage = typeof(T) == typeof(LockedCrate) && BarricadeStats.GetStats(record.id)?.storage == true;
        return storage || IsKind<T>(record.id) ? record : null;
    }

    // The kind of each item's placed model, kept with the template it was read from (a test or a mod may load another).
    private static readonly Dictionary<int, (GameObject Template, Type? Kind)> kinds = [];

    /// <summary>The item's placed model carries a component of that kind on its "model".</summary>
    public static bool IsKind<T>(int id) where T : Interactable
    {
        if (ItemsLoader.GetItem(id)?.worldmodel is not { } template) return false;
        if (!kinds.TryGetValue(id, out var known) || !ReferenceEquals(known.Template, template))
        {
            known = (template, template.Transform.Find("model")?.GameObject.GetComponent<Interactable>()?.GetType());
            kinds[id] = known;
        }
        return known.Kind is not null && typeof(T).IsAssignableFrom(known.Kind);
    }

    /// <summary>Forgets the kinds read so far (the item set changed).</summary>
    public static void ClearKinds() => kinds.Clear();

    /// <summary>The component of a kind on the model this peer shows at the position; null when none is shown there.</summary>
    public static T? Shown<T>(Vector3 position) where T : Interactable
    {
        if (!ReceivedValues.IsFinite(position)) return null;
        Point2 cell = NetworkRegions.getRegion(position);
        int index = SpawnBarricades.getIndexFromPositionClient(cell, position);
        if (index < 0) return null;
        GameObject placed = SpawnBarricades.regions[cell.x, cell.y].models[index];
        return placed.Transform.Find("model")?.GameObject.GetComponent<T>() is { } found && found ? found : null;
    }

    /// <summary>
    /// Host: the roster record of the connection that sent a request (the local player for the host's
    /// own calls). Offline, before any roster exists, the local player stands for itself.
    /// </summary>
    public static NetworkUser? ActingUser(int connection)
    {
        if (NetworkUserList.getUserFromPlayer(connection) is { } user) return user;
        if (connection != MyNetwork.LocalPlayer) return null;
        return new NetworkUser { id = PlayerSettings.id, friend = PlayerSettings.friend, nickname = PlayerSettings.nickname, player = connection, model = Player.model };
    }

    /// <summary>Metres from where the host sees a player within which its requests to use an object count (the look reach, the walk-away distance and some lag).</summary>
    public const float HostReach = 8f;

    /// <summary>
    /// Host: the player that sent a request to use the object at the position, when the host knows
    /// it and sees its body within <see cref="HostReach"/>; the host's own calls are its own player's.
    /// </summary>
    public static NetworkUser? ActingNear(PhotonMessageInfo info, Vector3 position)
    {
        int connection = ReceivedValues.SenderOf(info);
        if (ActingUser(connection) is not { } user) return null;
        if (connection == MyNetwork.LocalPlayer) return user;
        if (user.model is not { } avatar || !avatar) return null;
        float distance = Vector3.Distance(avatar.Transform.Position, position);
        if (distance <= HostReach) return user;
        PeerClocks.NoteOutOfReach(avatar, "Refused a use of the object at " + position.ToString() + " by connection " + connection.ToString(CultureInfo.InvariantCulture)
                    + ", " + distance.ToString("0.#", CultureInfo.InvariantCulture) + " m away.");
        return null;
    }

    /// <summary>The player is the owner, or belongs (as the host verified) to the clan whose hash is the group.</summary>
    public static bool HasAccess(NetworkUser user, string owner, string group)
    {
        if (user.id.Length > 0 && user.id == owner) return true;
        return PlayerSettings.HasClan(user) && group.Length > 0 && MD5.hash(user.friend) == group;
    }

    private static string Field(string[] fields, int index) => index < fields.Length ? fields[index] : "";

    private static bool On(string state) => state == "t";

    private void TellOthers(string method, params object[] args) => LocalView?.RPC(method, RpcTarget.Others, args);

    /// <summary>An answer to the connection that asked: run here when that is this peer.</summary>
    private void Answer(int asker, string method, params object[] args) => LocalView?.RPC(method, asker, args);

    private static void Ask(string method, params object[] args)
    {
        if (tool?.LocalView is not { } view) return;
        view.RPC(method, RpcTarget.MasterClient, args);
    }

    private static int Me => MyNetwork.LocalPlayer;

    // ---------- requests from the components ----------

    public static void requestBed(Vector3 position) => Ask(nameof(askBedState), position, Me);
    public static void requestCampfire(Vector3 position) => Ask(nameof(askCampfireState), position, Me);
    public static void requestDoor(Vector3 position) => Ask(nameof(askDoorState), position, Me);
    public static void requestGenerator(Vector3 position) => Ask(nameof(askGeneratorState), position, Me);
    public static void requestLamp(Vector3 position) => Ask(nameof(askLampState), position, Me);
    public static void requestHarvest(Vector3 position) => Ask(nameof(askHarvestState), position, Me);

    public static void sendBed(Vector3 position) => Ask(nameof(askBed), position, Me);
    public static void sendCampfire(Vector3 position) => Ask(nameof(askCampfire), position);
    public static void sendDoor(Vector3 position) => Ask(nameof(askDoor), position, Me);
    public static void sendGenerator(Vector3 position) => Ask(nameof(askGenerator), position);
    public static void sendLamp(Vector3 position) => Ask(nameof(askLamp), position);
    public static void sendHarvest(Vector3 position) => Ask(nameof(askHarvest), position);
    public static void sendFertilize(Vector3 position) => Ask(nameof(askFertilize), position);

    // ---------- beds ----------

    /// <summary>Host: claims a free bed for the sender (releasing any other bed of theirs first) or releases the sender's own.</summary>
    [PunRPC]
    public void askBed(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Bed>(position) is not { } bed) return;
        if (ActingNear(info, position) is not { } user || user.id.Length == 0) return;
        if (bed.state.Length == 0)
        {
            foreach (BarricadesRegion region in SpawnBarricades.regions)
            {
                foreach (ServerBarricade other in region.barricades)
                {
                    if (other == bed || other.state != user.id || !IsKind<Bed>(other.id)) continue;
                    other.state = "";
                    tellBedState(other.position, "");
                    TellOthers(nameof(tellBedState), (Vector3)other.position, "");
                }
            }
            bed.state = user.id;
        }
        else if (bed.state == user.id)
        {
            bed.state = "";
        }
        else
        {
            return;
        }
        tellBedState(bed.position, bed.state);
        TellOthers(nameof(tellBedState), (Vector3)bed.position, bed.state);
    }

    [PunRPC]
    public void askBedState(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Bed>(position) is not { } bed) return;
        Answer(ReceivedValues.SenderOf(info), nameof(tellBedState), (Vector3)bed.position, bed.state);
    }

    [PunRPC(HostOnly = true)]
    public void tellBedState(Vector3 position, string state) => Shown<Bed>(position)?.setState(state);

    // ---------- campfires, generators, lamps: anyone switches them ----------

    [PunRPC]
    public void askCampfire(Vector3 position, PhotonMessageInfo info) => Toggle<Campfire>(position, info, nameof(tellCampfireState));

    [PunRPC]
    public void askCampfireState(Vector3 position, int player, PhotonMessageInfo info) => AnswerSwitch<Campfire>(position, info, nameof(tellCampfireState));

    [PunRPC(HostOnly = true)]
    public void tellCampfireState(Vector3 position, bool state) => Shown<Campfire>(position)?.setState(state);

    [PunRPC]
    public void askGenerator(Vector3 position, PhotonMessageInfo info) => Toggle<Generator>(position, info, nameof(tellGeneratorState));

    [PunRPC]
    public void askGeneratorState(Vector3 position, int player, PhotonMessageInfo info) => AnswerSwitch<Generator>(position, info, nameof(tellGeneratorState));

    [PunRPC(HostOnly = true)]
    public void tellGeneratorState(Vector3 position, bool state) => Shown<Generator>(position)?.setState(state);

    [PunRPC]
    public void askLamp(Vector3 position, PhotonMessageInfo info) => Toggle<Lamp>(position, info, nameof(tellLampState));

    [PunRPC]
    public void askLampState(Vector3 position, int player, PhotonMessageInfo info) => AnswerSwitch<Lamp>(position, info, nameof(tellLampState));

    [PunRPC(HostOnly = true)]
    public void tellLampState(Vector3 position, bool state) => Shown<Lamp>(position)?.setState(state);

    /// <summary>Host: "t" becomes "f" and anything else "t"; everyone hears the new state.</summary>
    private void Toggle<T>(Vector3 position, PhotonMessageInfo info, string tell) where T : Interactable
    {
        if (!MyNetwork.IsMasterClient || RecordOf<T>(position) is not { } record) return;
        // Anyone in the game may switch one, but only someone the host knows.
        if (ActingNear(info, position) is null) return;
        record.state = On(record.state) ? "f" : "t";
        bool on = On(record.state);
        LocalView?.RPC(tell, Me, (Vector3)record.position, on);
        TellOthers(tell, (Vector3)record.position, on);
    }

    private void AnswerSwitch<T>(Vector3 position, PhotonMessageInfo info, string tell) where T : Interactable
    {
        if (!MyNetwork.IsMasterClient || RecordOf<T>(position) is not { } record) return;
        Answer(ReceivedValues.SenderOf(info), tell, (Vector3)record.position, On(record.state));
    }

    // ---------- doors ----------

    /// <summary>Host: opens or closes a door for its owner or a verified member of the owner's clan.</summary>
    [PunRPC]
    public void askDoor(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Door>(position) is not { } door) return;
        if (ActingNear(info, position) is not { } user) return;
        string[] fields = Packer.unpack(door.state, '_');
        string owner = Field(fields, 0), group = Field(fields, 1);
        if (!HasAccess(user, owner, group)) return;
        NetworkSounds.askSound(DoorSound, door.position, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        bool open = !On(Field(fields, 2));
        door.state = owner + "_" + group + (open ? "_t_" : "_f_");
        tellDoorState(door.position, open);
        TellOthers(nameof(tellDoorState), (Vector3)door.position, open);
    }

    [PunRPC]
    public void askDoorState(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Door>(position) is not { } door) return;
        string[] fields = Packer.unpack(door.state, '_');
        int asker = ReceivedValues.SenderOf(info);
        Answer(asker, nameof(tellDoorOwner), (Vector3)door.position, Field(fields, 0), Field(fields, 1));
        Answer(asker, nameof(tellDoorState), (Vector3)door.position, On(Field(fields, 2)));
    }

    [PunRPC(HostOnly = true)]
    public void tellDoorOwner(Vector3 position, string player, string friend) => Shown<Door>(position)?.setOwner(player, friend);

    [PunRPC(HostOnly = true)]
    public void tellDoorState(Vector3 position, bool state) => Shown<Door>(position)?.setState(state);

    // ---------- crops ----------

    /// <summary>The second a crop's growth counts from; 0 when its state is no number.</summary>
    public static int Planted(string state) =>
        int.TryParse(state, NumberStyles.Integer, CultureInfo.InvariantCulture, out int planted) ? planted : 0;

    /// <summary>Host: a ripe crop drops its produce and goes; an unripe one stays.</summary>
    [PunRPC]
    public void askHarvest(Vector3 position, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Harvest>(position) is not { } crop) return;
        if (ActingNear(info, position) is null) return;
        int growth = HarvestStats.getGrowth(crop.id);
        if (growth <= 0 || (long)Epoch.getSeconds() - Planted(crop.state) <= growth) return;
        Vector3 at = crop.position;
        NetworkSounds.askSound(HarvestSound, at, 0.5f, GameRandom.Range(0.9f, 1.1f), 1f);
        int produce = HarvestStats.getCrop(crop.id);
        SpawnBarricades.remove(at);
        if (produce != -1) SpawnItems.dropItem(produce, at);
    }

    /// <summary>
    /// Host: a fertiliser in the living sender's hand brings the crop at the position 1000 s closer
    /// to ripe, and one is spent here, so a forged or repeated request without one changes nothing.
    /// </summary>
    [PunRPC]
    public void askFertilize(Vector3 position, PhotonMessageInfo info)
    {
        // Only a crop takes fertiliser: any other record's state is no growth clock.
        if (!MyNetwork.IsMasterClient || RecordOf<Harvest>(position) is not { } crop) return;
        if (ActingNear(info, position) is not { } user) return;
        if (!SpendHeldOfType(user, EItemType.fertilizer))
        {
            Log.Warning("Refused a fertiliser from connection " + ReceivedValues.SenderOf(info).ToString(CultureInfo.InvariantCulture) + ": none in hand.");
            return;
        }
        long advanced = Math.Max((long)int.MinValue, (long)Planted(crop.state) - FertilizerSeconds);
        crop.state = advanced.ToString(CultureInfo.InvariantCulture);
        tellHarvestState(crop.position, (int)advanced);
        TellOthers(nameof(tellHarvestState), (Vector3)crop.position, (int)advanced);
    }

    /// <summary>Host: spends one of what the host has in the living player's hand when it is of that type.</summary>
    private static bool SpendHeldOfType(NetworkUser user, EItemType type)
    {
        if (user.model is not { } avatar || !avatar || avatar.GetComponent<Life>() is not { dead: false }) return false;
        int held = avatar.GetComponent<Clothes>()?.item ?? -1;
        if (held == -1 || ItemType.getType(held) != (int)type) return false;
        return Useable.SpendOne(avatar.GetComponent<Inventory>(), held);
    }

    [PunRPC]
    public void askHarvestState(Vector3 position, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RecordOf<Harvest>(position) is not { } crop) return;
        Answer(ReceivedValues.SenderOf(info), nameof(tellHarvestState), (Vector3)crop.position, Planted(crop.state));
    }

    [PunRPC(HostOnly = true)]
    public void tellHarvestState(Vector3 position, int state) => Shown<Harvest>(position)?.setState(state);
}
