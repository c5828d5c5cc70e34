using System.Globalization;
using System.Numerics;
using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The radios' traffic. Every peer derives the same id for the same radio, so a start, stop or retune
/// reaches the same radio everywhere: it runs at once for the one who switches, goes to the host,
/// which takes it only from a player at the radio (or in the vehicle it belongs to), and the host
/// passes it on to everyone else. A peer that registers a radio asks the host for its state, and a
/// joining peer takes the host's playlist clock.
/// </summary>
public partial class InteractionInterface
{
    /// <summary>Longest radio or station id a message may carry.</summary>
    public const int MaxRadioIdLength = 128;

    public readonly Dictionary<string, RadioEmitter> radios = new(StringComparer.Ordinal);

    /// <summary>The same radios in registration order.</summary>
    public readonly List<RadioEmitter> radiosList = [];

    public void RegisterRadio(RadioEmitter emitter)
    {
        if (emitter is null || !emitter || string.IsNullOrEmpty(emitter.radioId) || radios.ContainsKey(emitter.radioId)) return;
        radios[emitter.radioId] = emitter;
        radiosList.Add(emitter);
    }

    /// <summary>Removes the radio only when it is the one registered under its id; a second radio of that id leaves the first in place.</summary>
    public void UnregisterRadio(RadioEmitter emitter)
    {
        if (emitter is null || string.IsNullOrEmpty(emitter.radioId)) return;
        if (!radios.TryGetValue(emitter.radioId, out RadioEmitter? registered) || !ReferenceEquals(registered, emitter)) return;
        radios.Remove(emitter.radioId);
        radiosList.Remove(emitter);
    }

    public RadioEmitter? TryGetRadio(string? id)
    {
        if (string.IsNullOrEmpty(id) || !radios.TryGetValue(id, out RadioEmitter? emitter)) return null;
        if (emitter) return emitter;
        // Destroyed without leaving (its object went with the level): forget it.
        radios.Remove(id);
        radiosList.Remove(emitter);
        return null;
    }

    public void RequestRadio(RadioEmitter emitter) => Send(nameof(RPC_RequestRadioState), RpcTarget.MasterClient, emitter.radioId, MyNetwork.LocalPlayer);

    public void RequestStart(RadioEmitter emitter)
    {
        string station = emitter.currentStation;
        if (string.IsNullOrEmpty(station))
        {
            // Drawn once by the one who switches it on, so every peer plays the same station.
            if (RadioManager.Instance is not { } manager || manager.Stations.Count == 0) return;
            station = manager.Stations[GameRandom.Range(0, manager.Stations.Count)].id;
        }
        RPC_StartRadio(emitter.radioId, station, default);
        if (!MyNetwork.IsMasterClient) Send(nameof(RPC_StartRadio), RpcTarget.MasterClient, emitter.radioId, station);
    }

    public void RequestStop(RadioEmitter emitter)
    {
        RPC_StopRadio(emitter.radioId, default);
        if (!MyNetwork.IsMasterClient) Send(nameof(RPC_StopRadio), RpcTarget.MasterClient, emitter.radioId);
    }

    public void RequestChangeStation(RadioEmitter emitter, string stationId)
    {
        RPC_ChangeStation(emitter.radioId, stationId ?? "", default);
        if (!MyNetwork.IsMasterClient) Send(nameof(RPC_ChangeStation), RpcTarget.MasterClient, emitter.radioId, stationId ?? "");
    }

    /// <summary>At start-up: the host's playlist clock, so every peer is at the same moment of every station.</summary>
    private void AskRadioTime()
    {
        if (MyNetwork.IsMasterClient) return;
        radioTimeAskedAt = Time.UnscaledTime;
        Send(nameof(RPC_AskRadioTime), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
    }

    // When this peer asked the host for its playlist clock, or below zero when no answer is awaited:
    // the answer is half a round trip old when it arrives.
    private double radioTimeAskedAt = -1;

    /// <summary>The longest half round trip an answer is moved on by; a later answer is taken as it is.</summary>
    private const double MaxRadioTimeTransit = 5;

    private void Send(string method, RpcTarget target, params object[] args)
    {
        try
        {
            LocalView?.RPC(method, target, args);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    private void SendTo(int connection, string method, object[] args)
    {
        try
        {
            LocalView?.RPC(method, connection, args);
        }
        catch (Exception e)
        {
            Log.Error(e);
        }
    }

    /// <summary>Host: tells the peer that asked (not the player the question names) the state of a radio it has.</summary>
    [PunRPC]
    public void RPC_RequestRadioState(string radioId, int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || TryGetRadio(radioId) is not { } emitter) return;
        LocalView?.RPC(nameof(RPC_TellRadioState), ReceivedValues.SenderOf(info), emitter.radioId, emitter.currentStation, emitter.isPlaying);
    }

    /// <summary>
    /// The host's state of a radio: a silent one starts on that station, a playing one stops; a
    /// playing one is never retuned by it. An answer that arrives after a change this peer already
    /// ran (someone switched it meanwhile) is older than that change and is left out.
    /// </summary>
    [PunRPC(HostOnly = true)]
    public void RPC_TellRadioState(string radioId, string stationId, bool state)
    {
        if (TryGetRadio(radioId) is not { } emitter || emitter.changedSinceAsked) return;
        if (state && !emitter.isPlaying) emitter.Net_StartRadio(stationId ?? "");
        else if (!state && emitter.isPlaying) emitter.Net_StopRadio();
    }

    /// <summary>A radio switched on: here at once for the one who switched it, through the host for everyone else.</summary>
    [PunRPC]
    public void RPC_StartRadio(string radioId, string stationId, PhotonMessageInfo info)
    {
        if (!IsStationId(stationId) || !Switched(info, nameof(RPC_StartRadio), radioId, stationId)) return;
        TryGetRadio(radioId)?.Net_StartRadio(stationId);
    }

    [PunRPC]
    public void RPC_StopRadio(string radioId, PhotonMessageInfo info)
    {
        if (!Switched(info, nameof(RPC_StopRadio), radioId)) return;
        TryGetRadio(radioId)?.Net_StopRadio();
    }

    [PunRPC]
    public void RPC_ChangeStation(string radioId, string stationId, PhotonMessageInfo info)
    {
        if (!IsStationId(stationId) || !Switched(info, nameof(RPC_ChangeStation), radioId, stationId)) return;
        TryGetRadio(radioId)?.Net_ChangeStation(stationId);
    }

    /// <summary>Host: sends its playlist clock to the peer that asked.</summary>
    [PunRPC]
    public void RPC_AskRadioTime(int player, PhotonMessageInfo info)
    {
        if (!MyNetwork.IsMasterClient || RadioManager.Instance is not { } manager || !manager) return;
        int asker = ReceivedValues.SenderOf(info);
        if (asker == MyNetwork.LocalPlayer) return;
        LocalView?.RPC(nameof(RPC_SendRadioTime), asker, manager.CurrentTime);
    }

    /// <summary>The host's playlist clock; a value that is no time is dropped.</summary>
    [PunRPC(HostOnly = true)]
    public void RPC_SendRadioTime(double time)
    {
        if (!double.IsFinite(time) || time < 0)
        {
            Log.Warning("Dropped a radio clock that is no time: " + time.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        double transit = radioTimeAskedAt >= 0 ? (Time.UnscaledTime - radioTimeAskedAt) / 2 : 0;
        radioTimeAskedAt = -1;
        if (transit is < 0 or > MaxRadioTimeTransit) transit = 0;
        if (RadioManager.Instance is { } manager && manager) manager.TakeHostClock(time + transit);
    }

    /// <summary>A station id a message may carry: not empty and short. One the list lacks leaves the radio silent, as the player ignores it.</summary>
    private static bool IsStationId(string? stationId) =>
        !string.IsNullOrEmpty(stationId) && stationId.Length <= MaxRadioIdLength;

    /// <summary>Metres from a radio within which a player may switch it: the dialog stays open that far, with the host's slack.</summary>
    public const float RadioReach = Interact.WalkAway + Useable.HostSlack;

    // Refusals of radio switches, one line every few seconds at most.
    private LogGate radioRefusals;

    /// <summary>
    /// Whether a switch goes ahead here. The switcher's own device runs it at once; elsewhere it runs
    /// only as the host passes it on. The host takes it from a player within
    /// <see cref="RadioReach"/> of the radio or seated in its vehicle, and passes it on to everyone
    /// but that player.
    /// </summary>
    private bool Switched(PhotonMessageInfo info, string method, params object[] args)
    {
        int sender = ReceivedValues.SenderOf(info);
        string radioId = (string)args[0];
        if (!MyNetwork.IsMasterClient)
        {
            if (sender == MyNetwork.LocalPlayer || sender == MyNetwork.MasterClient) return true;
            RefuseSwitch(method + " from connection " + sender + ": only the host passes on radio switches");
            return false;
        }
        if (sender != MyNetwork.LocalPlayer && !AtRadio(sender, radioId, out string where))
        {
            RefuseSwitch(method + " of radio " + ReceivedValues.Shown(radioId) + " from connection " + sender + ": the player is not at that radio (" + where + ")");
            return false;
        }
        if (sender == MyNetwork.LocalPlayer)
        {
            Send(method, RpcTarget.Others, args);
            return true;
        }
        foreach (NetworkUser user in NetworkUserList.users)
        {
            if (user.player != MyNetwork.LocalPlayer && user.player != sender) SendTo(user.player, method, args);
        }
        return true;
    }

    private void RefuseSwitch(string what)
    {
        if (radioRefusals.Open(Time.RealtimeSinceStartupAsDouble, out int heldBack)) Log.Warning("Dropped " + what + "." + LogGate.HeldBackText(heldBack));
    }

    /// <summary>Host: the connection's player sits in the radio's vehicle or stands within <see cref="RadioReach"/> of it.</summary>
    private bool AtRadio(int player, string radioId, out string where)
    {
        where = "no such player or radio";
        if (NetworkUserList.getModelFromPlayer(player) is not { } avatar || !avatar || !RadioPlace(radioId, out Vector3 at, out Vehicle? carrier)) return false;
        if (carrier is not null && ReferenceEquals(avatar.vehicle, carrier)) return true;
        float distance = Vector3.Distance(avatar.Transform.Position, at);
        where = distance.ToString("0.#", CultureInfo.InvariantCulture) + " m from it";
        return distance <= RadioReach;
    }

    /// <summary>
    /// Host: where a radio stands: its emitter when registered here, else the placed radio barricade
    /// its id names (the host keeps every barricade, but builds models only near its own player).
    /// </summary>
    private bool RadioPlace(string radioId, out Vector3 at, out Vehicle? carrier)
    {
        carrier = null;
        if (TryGetRadio(radioId) is { } emitter)
        {
            at = emitter.Transform.Position;
            carrier = emitter.GetComponent<Vehicle>();
            return true;
        }
        at = default;
        if (!TryReadRadioId(radioId, out int x, out int y, out int z)) return false;
        var named = new Vector3(x / RadioInteractable.IdScale, y / RadioInteractable.IdScale, z / RadioInteractable.IdScale);
        Point2 cell = NetworkRegions.getRegion(named);
        foreach (ServerBarricade standing in SpawnBarricades.regions[cell.x, cell.y].barricades)
        {
            Vector3 p = standing.position;
            if (MiscExtensions.MultiplyAndRound(p.X, RadioInteractable.IdScale) != x || MiscExtensions.MultiplyAndRound(p.Y, RadioInteractable.IdScale) != y
                || MiscExtensions.MultiplyAndRound(p.Z, RadioInteractable.IdScale) != z) continue;
            at = p;
            return true;
        }
        return false;
    }

    /// <summary>The three whole numbers of a placed radio's id "x-y-z" (each may carry its own minus sign).</summary>
    public static bool TryReadRadioId(string? radioId, out int x, out int y, out int z)
    {
        x = y = z = 0;
        if (string.IsNullOrEmpty(radioId) || radioId.Length > MaxRadioIdLength) return false;
        int at = 0;
        return ReadPart(radioId, ref at, out x) && Separator(radioId, ref at) && ReadPart(radioId, ref at, out y) && Separator(radioId, ref at)
               && ReadPart(radioId, ref at, out z) && at == radioId.Length;
    }

    private static bool Separator(string text, ref int at)
    {
        if (at >= text.Length || text[at] != '-') return false;
        at++;
        return true;
    }

    private static bool ReadPart(string text, ref int at, out int value)
    {
        value = 0;
        int start = at;
        if (at < text.Length && text[at] == '-') at++;
        int digits = at;
        while (at < text.Length && char.IsAsciiDigit(text[at])) at++;
        return at > digits && int.TryParse(text.AsSpan(start, at - start), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
    }
}
