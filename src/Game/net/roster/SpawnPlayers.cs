using System.Globalization;
using Corvanth.Engine;
using Photon.Pun;

namespace Tarnvel;

/// <summary>
/// The roster service on the network object: the join handshake and admission on the host, the
/// roster copies on the other peers, player objects, spawn points, corpses and suicide. Admission
/// always files a player under the connection the request came from.
/// </summary>
public partial class SpawnPlayers : Behaviour, IViewContainer, INetworkSpawn
{
    public const string PlayerTemplate = "Prefabs/Game/player";
    public const string EditorTemplate = "Prefabs/Game/editor";
    public const string DedicatedTemplate = "Prefabs/Game/dedicated";

    public static SpawnPlayers? tool;

    private static GameObject? players;

    /// <summary>The roster; the host owns it, other peers hold copies.</summary>
    public NetworkUserList userList = new();

    /// <summary>The roster is complete on this peer.</summary>
    public bool ready;

    private Func<int>? rosterCount;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    /// <summary>The level's players node: the child "players" of the scene object named after the current scene (cached while it lives).</summary>
    public static GameObject? model
    {
        get
        {
            if (players) return players;
            string? scene = Level.currentSceneName;
            players = string.IsNullOrEmpty(scene) ? null : GameObject.Find(scene)?.Transform.Find("players")?.GameObject;
            return players;
        }
    }

    protected override void Start()
    {
        tool = this;
        NetworkEvents.onPlayerDisconnected += PlayerDisconnected;
        rosterCount ??= () => userList.u.Count;
        NeutronManager.rosterSize = rosterCount;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onPlayerDisconnected -= PlayerDisconnected;
        if (rosterCount is not null && NeutronManager.rosterSize == rosterCount) NeutronManager.rosterSize = null;
        if (tool == this) tool = null;
    }

    /// <summary>The session is ready: the editor and a dedicated server get their own object, everyone else asks to join.</summary>
    public void OnReady()
    {
        if (Level.IsEditor) CreateUnderPlayers(EditorTemplate, "editor");
        else if (DedicatedLoader.isDedicated) CreateUnderPlayers(DedicatedTemplate, "dedicated");
        else spawn();
    }

    /// <summary>The join request with this device's identity: the host admits itself at once, a client asks the host.</summary>
    public void spawn()
    {
        var record = new NetworkUser
        {
            player = MyNetwork.LocalPlayer,
            id = PlayerSettings.id ?? "",
            name = PlayerSettings.user ?? "",
            nickname = PlayerSettings.nickname ?? "",
            friend = PlayerSettings.friend ?? "",
            deviceId = Device.UniqueIdentifier,
        };
        string data = record.ToString();
        if (MyNetwork.IsMasterClient)
        {
            ready = true;
            AskPlayers(MyNetwork.LocalPlayer, data);
            return;
        }
        if (LocalView is not { } view)
        {
            Log.Error("The roster has no network view to ask the host with.");
            return;
        }
        view.RPC(nameof(AskPlayers), RpcTarget.MasterClient, MyNetwork.LocalPlayer, data);
    }

    /// <summary>A client's join request, admitted (on the host) for the connection it came from; the player argument and data are not trusted for that.</summary>
    [PunRPC]
    public void AskPlayers(int player, string data, PhotonMessageInfo info) => Admit(info.Sender, data);

    /// <summary>The host's own join request.</summary>
    public void AskPlayers(int player, string data) => Admit(MyNetwork.LocalPlayer, data);

    /// <summary>
    /// The admission test of a record: the host's own passes; invalid join data, a ban match, a
    /// second login of a present account and a full roster are kicked with their reason.
    /// </summary>
    public bool CheckJoin(NetworkUser user)
    {
        if (user.player == MyNetwork.LocalPlayer) return true;
        string name = user.ShownName;
        if (!user.HasValidJoinData())
        {
            NetworkTools.kick(user.player, "Kicking " + name + " for invalid join data.");
            return false;
        }
        foreach (NetworkBanned ban in NetworkBans.bans)
        {
            if (ban is null || !Matches(ban, user)) continue;
            NetworkTools.kick(user.player, "Kicking " + name + " for attempting to rejoin.");
            return false;
        }
        foreach (NetworkUser present in userList.u)
        {
            if (!string.Equals(present.id, user.id, StringComparison.Ordinal)) continue;
            NetworkTools.kick(user.player, "Kicking " + name + " for multiple logins.");
            return false;
        }
        if (NetworkUserList.GetFreeViewID() < 0)
        {
            NetworkTools.kick(user.player, "Kicking " + name + " because the server is full.");
            return false;
        }
        return true;
    }

    /// <summary>The host's record of a new player for the peers already in: ignored by the newcomer, who gets the whole roster.</summary>
    [PunRPC(HostOnly = true)]
    public void TellOthersPlayer(int skipPlayer, string data)
    {
        if (!ready || skipPlayer == MyNetwork.LocalPlayer || MyNetwork.IsMasterClient) return;
        NetworkUser? user = NetworkUser.Parse(data);
        if (user is null)
        {
            Log.Error("The host's record of a new player does not read: " + data);
            return;
        }
        userList.u.Add(user);
        user.Spawn();
    }

    /// <summary>The whole roster from the host, for a newly admitted player.</summary>
    [PunRPC(HostOnly = true)]
    public void TellPlayers(string json)
    {
        NetworkUserList? list = MyJson.TryDeserialize<NetworkUserList>(json);
        if (list is null)
        {
            Log.Error("The host's roster does not read: " + json);
            return;
        }
        var records = new NetworkUserList();
        foreach (NetworkUser? user in list.u ?? new List<NetworkUser>())
        {
            if (user is null) continue;
            user.FillMissingTexts();
            records.u.Add(user);
        }
        userList = records;
        NetworkUserList.SpawnAll();
        ready = true;
    }

    /// <summary>A connection ended (every peer hears it from the relay): its record goes, and the host tells the others.</summary>
    public void PlayerDisconnected(int player)
    {
        RemovePlayer(player);
        // Only the host's word counts on the other peers, so only the host sends it.
        if (MyNetwork.IsMasterClient) LocalView?.RPC(nameof(RemovePlayer), RpcTarget.Others, player);
    }

    [PunRPC(HostOnly = true)]
    public void RemovePlayer(int player)
    {
        if (!ready || player == MyNetwork.LocalPlayer) return;
        NetworkUser? user = NetworkUserList.getUserFromPlayer(player);
        if (user is null)
        {
            Log.Error("Can't find player with id: " + player.ToString(CultureInfo.InvariantCulture));
            return;
        }
        if (MyNetwork.IsMasterClient) NetworkChat.sendAlert(user.name + " disconnected.");
        NetworkUserList.Remove(user);
    }

    private void Admit(int sender, string data)
    {
        if (!MyNetwork.IsMasterClient) return;
        NetworkUser? user = NetworkUser.Parse(data);
        if (user is null)
        {
            Log.Error("Join data from connection " + sender.ToString(CultureInfo.InvariantCulture) + " does not read; nobody admitted.");
            return;
        }
        user.player = sender;
        if (NetworkUserList.FindByPlayer(sender) is not null)
        {
            Log.Warning("Connection " + sender.ToString(CultureInfo.InvariantCulture) + " asked to join again; it is already in the roster.");
            return;
        }
        if (!CheckJoin(user))
        {
            Log.Error("Client kicked by server: " + user.ShownName);
            return;
        }
        // Another peer's clan is only a claim until the clan service confirms it.
        if (sender != MyNetwork.LocalPlayer) ClanClaims.Hold(this, user);
        user.ServerInitiliaze();
        userList.u.Add(user);
        user.Spawn();
        MyView? view = LocalView;
        if (view is null) return;
        view.RPC(nameof(TellOthersPlayer), RpcTarget.Others, sender, user.ToString());
        if (sender != MyNetwork.LocalPlayer) view.RPC(nameof(TellPlayers), sender, userList.ToString());
    }

    /// <summary>
    /// Whether a joining record is this ban: the same account id, or the same device id or device
    /// address where the ban has one.
    /// </summary>
    private static bool Matches(NetworkBanned ban, NetworkUser user) =>
        string.Equals(ban.id, user.id, StringComparison.Ordinal)
        || (!string.IsNullOrEmpty(ban.deviceId) && string.Equals(ban.deviceId, user.deviceId, StringComparison.Ordinal))
        || (!string.IsNullOrEmpty(ban.ip) && string.Equals(ban.ip, user.deviceIp, StringComparison.Ordinal));

    private static void CreateUnderPlayers(string path, string name)
    {
        GameObject? template = Resources.Load<GameObject>(path);
        if (template is null)
        {
            Log.Warning("No template at " + path);
            return;
        }
        GameObject made = EngineObject.Instantiate(template, System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity, model?.Transform);
        made.Name = name;
    }
}
