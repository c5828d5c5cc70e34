using Corvanth.Engine;

namespace Tarnvel;

/// <summary>
/// The radios' traffic. Every peer derives the same id for the same radio, so a start, stop or retune
/// sent to everyone reaches the same radio everywhere; a peer that registers a radio asks the host for
/// its state, and a joining peer takes the host's playlist clock.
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
        Send(nameof(RPC_StartRadio), RpcTarget.All, emitter.radioId, station);
    }

    public void RequestStop(RadioEmitter emitter) => Send(nameof(RPC_StopRadio), RpcTarget.All, emitter.radioId);

    public void RequestChangeStation(RadioEmitter emitter, string stationId) =>
        Send(nameof(RPC_ChangeStation), RpcTarget.All, emitter.radioId, stationId ?? "");

    /// <summary>At start-up: the host's playlist clock, so every peer is at the same moment of every station.</summary>
    private void AskRadioTime()
    {
        if (MyNetwork.IsMasterClient) return;
        Send(nameof(RPC_AskRadioTime), RpcTarget.MasterClient, MyNetwork.LocalPlayer);
    }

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

    [PunRPC]
    public void RPC_StartRadio(string radioId, string stationId)
    {
        if (TryGetRadio(radioId) is not { } emitter || !IsStationId(stationId)) return;
        emitter.Net_StartRadio(stationId);
    }

    [PunRPC]
    public void RPC_StopRadio(string radioId) => TryGetRadio(radioId)?.Net_StopRadio();

    [PunRPC]
    public void RPC_ChangeStation(string radioId, string stationId)
    {
        if (TryGetRadio(radioId) is not { } emitter || !IsStationId(stationId)) return;
        emitter.Net_ChangeStation(stationId);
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
        if (RadioManager.Instance is { } manager && manager) manager.CurrentTime = time;
    }

    /// <summary>A station id a message may carry: not empty and short. One the list lacks leaves the radio silent, as the player ignores it.</summary>
    private static bool IsStationId(string? stationId) =>
        !string.IsNullOrEmpty(stationId) && stationId.Length <= MaxRadioIdLength;
}
