using System.Globalization;
using Corvanth.Engine;
using Corvanth.Engine.Net.Kcp;
using Newtonsoft.Json.Linq;
using Tarnvel;

namespace Photon.Pun;

public partial class NeutronManager
{
    /// <summary>The relay names the host; the session is ready.</summary>
    public const byte ViewReady = 250;

    /// <summary>A player's connection ended.</summary>
    public const byte ViewPlayerLeft = 252;

    /// <summary>The host removed this peer.</summary>
    public const byte ViewKicked = 249;

    /// <summary>A client's join request, answered by the relay.</summary>
    public const byte ViewJoinRequest = 254;

    /// <summary>This peer's id and the session's values, the relay's first message.</summary>
    public const byte ViewSessionInfo = 255;

    /// <summary>
    /// One downstream message: exactly one packet, no length prefix, its connection id the sender as
    /// the relay reports it. A packet that cannot be read, or whose handling fails, is logged and
    /// dropped; the link stays up.
    /// </summary>
    public void OnClientData(ArraySegment<byte> message, KcpChannel channel)
    {
        // A packet that arrives while another is handled (a handler pumping the link) must not overwrite it.
        RpcReceiveBuffer? reuse = receiveBuffer.InUse ? null : receiveBuffer;
        if (!RpcPacket.TryFromBytes(message.AsSpan(), reuse, out RpcPacket packet, out string? problem))
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Dropped a malformed packet of {0} bytes from the relay: {1}", message.Count, problem));
            return;
        }
        if (reuse is not null) reuse.InUse = true;
        try
        {
            Handle(packet);
        }
        catch (Exception e)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Dropped a packet for view {0} from connection {1}: {2}", packet.viewId, packet.connId, e));
        }
        finally
        {
            if (reuse is not null) reuse.InUse = false;
        }
    }

    private readonly RpcReceiveBuffer receiveBuffer = new();

    /// <summary>
    /// Sends the join request (254) with this player's account number and the password digest (and,
    /// for the peer that registered the session, the relay's host key), or in an offline session
    /// makes the session ready at once with ids 1 and 1.
    /// </summary>
    public void RequestServerToConnectMe()
    {
        if (isOffline)
        {
            clientConnected = true;
            masterClient = 1;
            localPlayer = 1;
            BecomeReady();
            return;
        }
        string typed = ServerSetting.passwordHash ?? "";
        string digest = typed.Length == 0 ? "" : MD5.hash(typed);
        object?[] args = relayHostKey.Length == 0 ? [digest] : [digest, relayHostKey];
        SendPacket(new RpcPacket(RpcTarget.TARGET, AccountNumber(PlayerSettings.id), ViewJoinRequest, 0, args));
    }

    /// <summary>The account id as a number; an id that is not one gives the non-positive hash of its text.</summary>
    public static int AccountNumber(string? id)
    {
        int account = NetworkFix.ParseToInt(id);
        if (account != 0) return account;
        int hash = StableHash.Of(id ?? "");
        return hash == int.MinValue ? hash : -Math.Abs(hash);
    }

    /// <summary>
    /// The session is ready: the readiness count rises, this peer's own connection is announced
    /// (the host loads its bans there, before any join request can be admitted), then the ready event.
    /// </summary>
    private void BecomeReady()
    {
        MyNetwork.readinessOfRPC++;
        NetworkEvents.triggerOnPlayerConnected(localPlayer);
        NetworkEvents.triggerOnReady();
    }

    private void Handle(RpcPacket packet)
    {
        object?[] args = packet.args ?? NoArgs;
        if (debug)
        {
            if (args.Length > 0 && args[0] is string first) Log.Info(first);
            TinyLog("Received from server: " + packet.viewId.ToString(CultureInfo.InvariantCulture));
        }
        switch (packet.viewId)
        {
            case ViewSessionInfo:
                OnSessionInfo(packet.connId, args);
                break;
            case ViewReady:
                masterClient = packet.connId;
                isServer = masterClient == localPlayer;
                clientConnected = true;
                BecomeReady();
                break;
            case ViewPlayerLeft:
                NetworkEvents.triggerOnPlayerDisconnected(packet.connId);
                if (debug) TinyLog(packet.connId.ToString(CultureInfo.InvariantCulture) + " Disconnected");
                break;
            case ViewKicked:
                OnKicked(args);
                break;
            default:
                MyView? view = Find(packet.viewId);
                if (view is not null) view.Receive(packet);
                else Log.Error(packet.viewId.ToString(CultureInfo.InvariantCulture) + " not found!");
                break;
        }
    }

    private static void OnKicked(object?[] args)
    {
        string notice;
        if (args.Length == 0) notice = KickedNotice;
        else if (args[0] is string reason) notice = KickedPrefix + reason;
        else return;
        ShowNotice(notice);
    }

    /// <summary>
    /// 255: this peer's own id, and with a text argument the session's values, from which the level
    /// load starts. A missing "mods" means the session needs none.
    /// </summary>
    private void OnSessionInfo(int connId, object?[] args)
    {
        localPlayer = connId;
        if (args.Length == 0 || args[0] is not string text) return;
        JObject session;
        try
        {
            session = JsonRecord.ParseObject(text, JsonLimits.Reply);
        }
        catch (Newtonsoft.Json.JsonException e)
        {
            throw new FormatException("the session info is not a JSON object: " + MyJson.Excerpt(e.Message), e);
        }
        int mapId = ReadInt(session, "mapId");
        bool pvp = ReadBool(session, "pvp");
        int modeId = ReadInt(session, "modeId");
        int time = ReadInt(session, "time");
        int seconds = ReadInt(session, "seconds");
        string? version = ReadText(session, "version");
        int[]? mods = ReadInts(session, "mods");
        LoadLevel(mapId, pvp, version, time, seconds, modeId, mods, OnNetworkLevelLoaded);
    }

    private static bool Present(JObject session, string key, out JToken token) =>
        session.TryGetValue(key, out token!) && token.Type != JTokenType.Null;

    private static int ReadInt(JObject session, string key)
    {
        if (!Present(session, key, out JToken token)) return 0;
        return AsInt(token) ?? throw new FormatException("the session info's \"" + key + "\" is not a 32-bit whole number");
    }

    private static bool ReadBool(JObject session, string key)
    {
        if (!Present(session, key, out JToken token)) return false;
        if (token.Type != JTokenType.Boolean) throw new FormatException("the session info's \"" + key + "\" is not true or false");
        return (bool)token;
    }

    private static string? ReadText(JObject session, string key)
    {
        if (!Present(session, key, out JToken token)) return null;
        if (token.Type != JTokenType.String) throw new FormatException("the session info's \"" + key + "\" is not a text");
        return (string?)token;
    }

    private static int[]? ReadInts(JObject session, string key)
    {
        if (!Present(session, key, out JToken token)) return null;
        if (token is not JArray array) throw new FormatException("the session info's \"" + key + "\" is not a list");
        var values = new int[array.Count];
        for (int i = 0; i < values.Length; i++)
            values[i] = AsInt(array[i]) ?? throw new FormatException("an entry of the session info's \"" + key + "\" is not a 32-bit whole number");
        return values;
    }

    private static int? AsInt(JToken token) =>
        token is JValue { Value: long value } && value is >= int.MinValue and <= int.MaxValue ? (int)value : null;
}
