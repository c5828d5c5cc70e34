using System.Numerics;
using Corvanth.Engine;
using VyxScript;

namespace Tarnvel;

/// <summary>
/// The hub of interactive objects in the level. Its network view carries "ExecuteVyxScript", through
/// which the host runs a script record on one player's game, and the world's digs: a joining player
/// asks the host for the dig list ("askDigs", answered with "tellDigs"), and every dig the host makes
/// reaches the others as "DigGround".
/// </summary>
public partial class InteractionInterface : Behaviour, IViewContainer, INetworkSpawn
{
    /// <summary>Scene views carry ids between the player views and the system ids.</summary>
    public const int FirstSceneView = 200;

    /// <summary>The hub of the loaded level, if any.</summary>
    public static InteractionInterface? tool;

    public MyView? CachedView { get; set; }

    public MyView? LocalView => MyNetwork.GetCachedView(this);

    protected override void Awake()
    {
        tool = this;
        // The hub lives in the level, not on the network object: it registers its own view and hears the ready event itself.
        if (LocalView is { ViewID: >= FirstSceneView and <= RpcPacket.LastViewWithMethod } view) MyNetwork.allNeutronViews[view.ViewID] = view;
        NetworkEvents.onReady += OnReady;
    }

    protected override void OnDestroy()
    {
        NetworkEvents.onReady -= OnReady;
        if (CachedView is { } view && MyNetwork.allNeutronViews.TryGetValue(view.ViewID, out MyView? registered) && ReferenceEquals(registered, view))
            MyNetwork.allNeutronViews.Remove(view.ViewID);
        if (ReferenceEquals(tool, this)) tool = null;
    }

    /// <summary>
    /// Runs a record the host sent, with the hub as its root. A record runs anything a script can, so
    /// only the host may send one; a text that is no record is ignored, and errors of the run reach the
    /// network dispatch.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void ExecuteVyxScript(string serializedScript)
    {
        var record = VyxScriptWrapper.FromVyx(serializedScript, "script record from the host");
        record?.Run(this);
    }

    /// <summary>
    /// Every peer once the session is ready: one frame later the readiness count rises (the full
    /// world save waits for it); a client asks the host for the dig list and the radio clock (the host
    /// has its own); then the mod scripts hear that the network start-up has ended.
    /// </summary>
    public void OnReady()
    {
        StartCoroutine(RaiseReadinessNextFrame());
        if (!MyNetwork.IsMasterClient)
        {
            try
            {
                LocalView?.RPC(nameof(askDigs), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
            }
            catch (Exception e)
            {
                Log.Error(e);
            }
            AskRadioTime();
        }
        ModsManager.CallMethodEveryScripts(nameof(ModCallback.OnNetworkReadyEndCallback));
    }

    private static System.Collections.IEnumerator RaiseReadinessNextFrame()
    {
        yield return null;
        MyNetwork.readinessOfRPC++;
    }

    /// <summary>Host: sends the dig list to the peer that asked, alone, once the main terrain exists.</summary>
    [PunRPC]
    public void askDigs(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || !Ground.terrain) return;
        // The answer goes to whoever asked; the number in the request is not trusted for that.
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(tellDigs), asker, (Ground.digs ?? new DigsData()).ToString());
    }

    /// <summary>The host's dig list: replaces this peer's and is replayed in order.</summary>
    [PunRPC(HostOnly = true)]
    public void tellDigs(string serial) => Ground.MakeDigs(serial);

    /// <summary>One dig the host made (the host calls this directly for its own): applied once a dig list and the main terrain exist.</summary>
    [PunRPC(HostOnly = true)]
    public void DigGround(Vector3 point, bool extra, int strength)
    {
        if (Ground.digs is null || !Ground.terrain) return;
        Melee.DigGlobal(point, extra, strength);
    }
}
