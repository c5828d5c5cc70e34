using System.Globalization;
using System.Numerics;
using Corvanth.Engine;
using Tarnvel;

namespace Corvanth.Integration.Tests.Session;

/// <summary>
/// The radio on a peer set up by <see cref="PlaySide"/>: the placed radio at a place ("x,y,z"), what
/// this peer's radio player plays, and forged answers from a cheating peer. Plain values in and out.
/// </summary>
public static class RadioSide
{
    /// <summary>A joining peer reads the station list from the same web root as the host.</summary>
    public static void UseWeb(string root) => NetworkData.rootURL = root;

    public static int Stations() => RadioManager.Instance is { } manager && manager ? manager.Stations.Count : -1;

    public static void SetClock(double seconds) => RadioManager.Instance!.CurrentTime = seconds;

    public static double Clock() => RadioManager.Instance?.CurrentTime ?? -1;

    /// <summary>The radio this peer shows at the place: "id station on|off", or "" when none is registered there.</summary>
    public static string Radio(string place) => Emitter(place) is { } radio ? radio.RadioId + " " + radio.CurrentStation + " " + (radio.IsPlaying ? "on" : "off") : "";

    public static void Tune(string place, string station) => Emitter(place)!.RequestChangeStation(station);

    public static void SwitchOn(string place) => Emitter(place)!.RequestStartRadio();

    public static void SwitchOff(string place) => Emitter(place)!.RequestStopRadio();

    /// <summary>What the radio player plays: "station track-index", and the play position in seconds, or "" while nothing plays.</summary>
    public static string Playing()
    {
        if (RadioManager.Instance is not { } manager || manager.Source is not { } source || !source.IsPlaying) return "";
        return manager.PlayingStation + " " + manager.PlayingStationData?.currentIndex.ToString(CultureInfo.InvariantCulture);
    }

    public static double Position() => RadioManager.Instance?.Source?.Time ?? -1;

    public static float Volume() => RadioManager.Instance?.Source?.Volume ?? -1;

    /// <summary>A client forges the host's answers: the radio's state (off, another station) and the clock.</summary>
    public static void Cheat(string place)
    {
        MyView view = InteractionInterface.tool!.LocalView!;
        view.RPC(nameof(InteractionInterface.RPC_TellRadioState), RpcTarget.Others, Emitter(place)!.RadioId, "night-waves", false);
        view.RPC(nameof(InteractionInterface.RPC_SendRadioTime), RpcTarget.Others, 0.0);
    }

    private static RadioEmitter? Emitter(string place)
    {
        if (InteractionInterface.tool is not { } hub || !hub) return null;
        Vector3 at = Parse(place);
        foreach (RadioEmitter radio in hub.radiosList)
        {
            if (radio && Vector3.Distance(radio.Transform.Parent?.Position ?? radio.Transform.Position, at) < 0.05f) return radio;
        }
        return null;
    }

    private static Vector3 Parse(string place)
    {
        float[] v = [.. place.Split(',').Select(t => float.Parse(t, CultureInfo.InvariantCulture))];
        return new Vector3(v[0], v[1], v[2]);
    }
}
