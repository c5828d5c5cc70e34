using System.Globalization;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// Small host jobs on the network object: changing a player's reputation (every roster hears it,
/// the player sees a notice, the world stores it), hit markers for the player who scored a hit,
/// and the content check that removes a client whose terrain or placed objects differ from the host's.
/// </summary>
public class NetworkHandler : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>The kick reason for a client whose map content differs.</summary>
    public const string IncorrectHash = "Incorrect hash!";

    /// <summary>Above this reputation the local player earns the hero achievement, below its negative the bandit one.</summary>
    public const int AchievementReputation = 70;

    public const string AchievementIcon = "Textures/Icons/experience";

    public static NetworkHandler? tool;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    protected override void Start() => tool = this;

    protected override void OnDestroy()
    {
        if (tool == this) tool = null;
    }

    /// <summary>
    /// Host: adds an amount to a player's reputation, tells every peer, shows the player the change
    /// with the new value's icon and stores the value with the world. Nothing for a player not in the roster.
    /// </summary>
    public static void offsetReputation(int player, int amount)
    {
        if (!MyNetwork.IsMasterClient) return;
        NetworkUser? record = NetworkUserList.FindByPlayer(player);
        if (record is null) return;
        int reputation = record.reputation + amount;
        if (tool?.LocalView is { } view) view.RPC(nameof(setReputation), RpcTarget.All, player, reputation);
        else
        {
            Log.Warning("No network handler to tell the others of the reputation of " + player.ToString(CultureInfo.InvariantCulture) + ".");
            SetReputationHere(player, reputation);
        }
        string text = (amount < 0 ? "" : "+") + amount.ToString(CultureInfo.InvariantCulture) + " Reputation";
        NetworkManager.error(text, Reputation.getIcon(reputation), player);
        Savedata.saveReputation(record.id, reputation.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>A player's new reputation, from the host.</summary>
    [PunRPC(HostOnly = true)]
    public void setReputation(int player, int reputation) => SetReputationHere(player, reputation);

    /// <summary>Host: shows the hit marker to the player who scored the hit.</summary>
    public static void hitmark(int player)
    {
        if (player == MyNetwork.LocalPlayer)
        {
            MarkHere();
            return;
        }
        if (tool?.LocalView is not { } view)
        {
            Log.Warning("No network handler to send the hit marker to " + player.ToString(CultureInfo.InvariantCulture) + ".");
            return;
        }
        view.RPC(nameof(mark), player);
    }

    [PunRPC(HostOnly = true)]
    public void mark() => MarkHere();

    /// <summary>A client in the game scene, outside the editor, sends its map digests for the host to compare.</summary>
    public void OnReady()
    {
        if (Level.currentSceneName != GameScenes.Game || Level.IsEditor) return;
        VerifyHashes(LevelGround.hash, LevelObjects.combinedObjectHash);
    }

    /// <summary>Client: sends the terrain and object digests to the host; a missing one goes as an empty digest, which never matches.</summary>
    public void VerifyHashes(byte[]? terrainHashes, byte[]? objectHashes)
    {
        if (MyNetwork.IsMasterClient) return;
        LocalView?.RPC(nameof(VerifyHashesRPC), RpcTarget.MasterClient, terrainHashes ?? [], objectHashes ?? [], MyNetwork.LocalPlayer);
    }

    /// <summary>Host: removes the sending client when either digest differs from the host's own; the player argument is not trusted for that.</summary>
    [PunRPC]
    public void VerifyHashesRPC(byte[]? terrainHashes, byte[]? objectHashes, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || info.Sender == MyNetwork.LocalPlayer) return;
        if (Hash.verifyHash(terrainHashes, LevelGround.hash) && Hash.verifyHash(objectHashes, LevelObjects.combinedObjectHash)) return;
        NetworkTools.kick(info.Sender, IncorrectHash);
    }

    private static void SetReputationHere(int player, int reputation)
    {
        if (NetworkUserList.FindByPlayer(player) is { } record) record.reputation = reputation;
        if (player != MyNetwork.LocalPlayer) return;
        if (reputation > AchievementReputation) GameUI.setAchievement("hero", AchievementIcon);
        else if (reputation < -AchievementReputation) GameUI.setAchievement("bandit", AchievementIcon);
    }

    private static void MarkHere() => GameUI.lastHitmarker = Time.RealtimeSinceStartup;
}
