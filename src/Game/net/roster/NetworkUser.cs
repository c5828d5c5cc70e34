using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// One player of the session's roster, exchanged as JSON with these keys in this order. The host
/// fills <see cref="reputation"/>, <see cref="spawned"/>, <see cref="masterClient"/>,
/// <see cref="viewId"/>, <see cref="pos"/> and <see cref="rot"/> when it admits the player; the
/// joining device fills the rest.
/// </summary>
[Serializable]
public class NetworkUser
{
    /// <summary>The longest account id a joining player may give; ids are decimal digits only, since they name save records.</summary>
    public const int MaxIdLength = 20;

    /// <summary>The longest user name, clan name or clan id a joining player may give.</summary>
    public const int MaxNameLength = 64;

    /// <summary>The longest device id or device address a joining player may give.</summary>
    public const int MaxDeviceLength = 128;

    /// <summary>Account user name.</summary>
    public string name = "";

    /// <summary>Clan name.</summary>
    public string nickname = "";

    /// <summary>Clan id as text.</summary>
    public string friend = "";

    /// <summary>Account id: the key of this player's save records.</summary>
    public string id = "";

    public int reputation;

    /// <summary>Connection id.</summary>
    public int player;

    public float spawned;

    /// <summary>This player's voice is muted here.</summary>
    public bool muted;

    /// <summary>This player is the host.</summary>
    public bool masterClient;

    public string deviceId = "";

    /// <summary>Filled only from the account service when the host bans.</summary>
    public string deviceIp = "";

    /// <summary>The player object's view id, 1 to 199.</summary>
    public int viewId;

    public Vector3S pos;

    /// <summary>Spawn yaw in degrees.</summary>
    public float rot;

    /// <summary>The player object; never sent.</summary>
    [NonSerialized] public Player? model;

    [NonSerialized] private PeerClocks? clocks;

    /// <summary>Host: the clocks of this player's paced requests; never sent.</summary>
    public PeerClocks Clocks => clocks ??= new PeerClocks();

    /// <summary>The record read from JSON (missing texts read as ""), or null with a warning when the text is not one.</summary>
    public static NetworkUser? Parse(string? json)
    {
        NetworkUser? user = MyJson.TryDeserialize<NetworkUser>(json);
        user?.FillMissingTexts();
        return user;
    }

    /// <summary>Whether a text can be an account id: 1 to <see cref="MaxIdLength"/> decimal digits.</summary>
    public static bool IsAccountId(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxIdLength) return false;
        foreach (char c in text)
        {
            if (c is < '0' or > '9') return false;
        }
        return true;
    }

    /// <summary>
    /// Whether a text can name a player's saves: an account id, or a guest's negative id ("-" and
    /// digits). Joining devices must show an account id; a guest plays only on its own device.
    /// </summary>
    public static bool IsSaveId(string? text) =>
        text is { Length: > 1 } && text[0] == '-' ? IsAccountId(text[1..]) : IsAccountId(text);

    /// <summary>
    /// What a joining device sent is usable: a name, an account id of digits only (it names save
    /// records), and every text within its bound.
    /// </summary>
    public bool HasValidJoinData() =>
        name.Length > 0 && name.Length <= MaxNameLength
        && IsAccountId(id)
        && nickname.Length <= MaxNameLength
        && friend.Length <= MaxNameLength
        && deviceId.Length <= MaxDeviceLength
        && deviceIp.Length <= MaxDeviceLength;

    /// <summary>The name as log lines and kick texts show it: cut to <see cref="MaxNameLength"/>.</summary>
    public string ShownName => name.Length <= MaxNameLength ? name : name[..MaxNameLength];

    /// <summary>
    /// The host's set-up of an admitted record: never spawned, the host flag, the stored reputation
    /// of the account, the spawn place and a free view id.
    /// </summary>
    public void ServerInitiliaze()
    {
        spawned = float.MinValue;
        masterClient = player == MyNetwork.MasterClient;
        reputation = 0;
        if (IsSaveId(id) && int.TryParse(Savedata.loadReputation(id), NumberStyles.Integer, CultureInfo.InvariantCulture, out int stored))
            reputation = stored;
        SerializableTransform place = SpawnPlayers.loadPositionFromSerial(player, id);
        pos = place.position;
        rot = place.rotation.Y;
        viewId = NetworkUserList.GetFreeViewID();
    }

    /// <summary>
    /// Makes the player object at <see cref="pos"/>, turned <see cref="rot"/> degrees, with its view
    /// set to this record's view id and owner and registered; the local player's becomes
    /// <see cref="Player.model"/>.
    /// </summary>
    public void Spawn()
    {
        if (model)
        {
            Log.Error("You are trying to spawn already spawned AI!");
            return;
        }
        if (viewId < NetworkUserList.FirstPlayerView || viewId > NetworkUserList.LastPlayerView)
        {
            Log.Error("Player " + ShownName + " has no player view id (" + viewId.ToString(CultureInfo.InvariantCulture) + ").");
            return;
        }
        if (MyView.Find(viewId) is { } taken)
        {
            Log.Error("View " + viewId.ToString(CultureInfo.InvariantCulture) + " of player " + ShownName + " is already " + taken.GameObject.Name + "'s.");
            return;
        }
        GameObject? template = Resources.Load<GameObject>(SpawnPlayers.PlayerTemplate);
        if (template is null)
        {
            Log.Warning("No player template at " + SpawnPlayers.PlayerTemplate);
            return;
        }
        GameObject made = EngineObject.Instantiate(template, pos, Quaternions.Euler(0f, rot, 0f));
        Player? component = made.GetComponent<Player>();
        MyView? view = made.GetComponent<MyView>();
        if (component is null || view is null)
        {
            Log.Error("The player template needs a player component and a network view.");
            EngineObject.Destroy(made);
            return;
        }
        if (player == MyNetwork.LocalPlayer)
        {
            Player.model = component;
            Player.modelTransform = made.Transform;
        }
        view.ViewID = viewId;
        view.Owner = player;
        MyNetwork.allNeutronViews[viewId] = view;
        model = component;
        component.Initialize(this);
    }

    /// <summary>Destroys the player object, if any, and takes its view out of the registry.</summary>
    public void Remove()
    {
        if (!model)
        {
            model = null;
            return;
        }
        if (MyNetwork.allNeutronViews.TryGetValue(viewId, out MyView? registered) && registered && registered.GameObject == model!.GameObject)
            MyNetwork.allNeutronViews.Remove(viewId);
        EngineObject.Destroy(model!.GameObject);
        model = null;
    }

    /// <summary>Flips the mute of the player's voice and remembers it.</summary>
    public void toggleMute()
    {
        if (!model) return;
        AudioSource? voice = model!.GameObject.GetComponentInChildren<AudioSource>(true);
        if (voice is null) return;
        voice.Mute = !voice.Mute;
        muted = voice.Mute;
    }

    /// <summary>The record's JSON.</summary>
    public override string ToString() => MyJson.TrySerialize(this);

    /// <summary>Texts a JSON null left empty read as "".</summary>
    internal void FillMissingTexts()
    {
        name ??= "";
        nickname ??= "";
        friend ??= "";
        id ??= "";
        deviceId ??= "";
        deviceIp ??= "";
    }
}
