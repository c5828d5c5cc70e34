using Corvanth.Integration.Tests.Peers;
using Photon.Pun;

namespace Corvanth.Integration.Tests.Session;

public abstract partial class RelaySessionTest
{
    /// <summary>
    /// Hosts through the lobby (playing save slot 7 when asked) and waits until the host admitted
    /// itself and stands somewhere; the lobby's listing of this session.
    /// </summary>
    protected SessionInfo HostListed(string sessionText, bool inSaveSlot)
    {
        if (inSaveSlot) PlaySide.UseSaveSlot();
        PlaySide.Host(stub.RootUrl, StartKey, sessionText);
        Pump(() => PlaySide.RosterReady() && BuildingSide.Here().Length > 0, "the host to admit itself");
        // The lobby keeps listing a session that ended; the newest is this one.
        return ListedSessions().Last();
    }

    /// <summary>
    /// A new player with the item tables, set up by <paramref name="prepare"/> before its first frame,
    /// joins the session, is admitted as one of <paramref name="players"/> and stands at a place.
    /// </summary>
    protected IsolatedPeer Joined(string name, string accountId, SessionInfo session, int players, string place, Action<IsolatedPeer>? prepare = null)
    {
        IsolatedPeer peer = NewPeer(name, accountId);
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.LoadItems));
        prepare?.Invoke(peer);
        peer.Side("Step", 1);
        // Admitted and told its records: a record arriving later would undo what the test gives the player.
        JoinAndAwait(peer, session, players, () => (bool)peer.Call(typeof(AvatarSide).FullName!, nameof(AvatarSide.Loaded), accountId)!, name + " to be admitted");
        MovePeer(peer, accountId, place);
        return peer;
    }

    /// <summary>
    /// The host puts the peer's player at a place (a device that moved itself that far would be put
    /// back), and the peer stands still there.
    /// </summary>
    protected static void MovePeer(IsolatedPeer peer, string accountId, string place)
    {
        HostMoves.Teleport(accountId, place);
        peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.MoveTo), place);
    }

    /// <summary>
    /// The peer joins the session and the test waits until the peer's roster is ready, the host's
    /// counts <paramref name="players"/>, the peer's own avatar stands somewhere and
    /// <paramref name="also"/> holds.
    /// </summary>
    protected void JoinAndAwait(IsolatedPeer peer, SessionInfo session, int players, Func<bool> also, string waitingFor)
    {
        peer.Call(typeof(PlaySide).FullName!, nameof(PlaySide.Join), session.ip, session.port);
        Pump(() => Play<bool>(peer, nameof(PlaySide.RosterReady)) && PlaySide.Roster().Split(',').Length == players
                   && ((string)peer.Call(typeof(BuildingSide).FullName!, nameof(BuildingSide.Here))!).Length > 0 && also(), waitingFor);
    }
}
